using Scrivolo.Engine.Svg;

namespace Scrivolo.Tests.Platform;

/// <summary>The rasteriser's scratch pool: buffers are reused best-fit, and what it keeps idle stays under its capacity.</summary>
public class ScratchPoolTests
{
    const int G = ScratchPool.Granule;

    [Fact]
    public void A_returned_buffer_is_lent_again_to_the_next_piece_it_fits_and_the_smallest_fit_wins()
    {
        var pool = new ScratchPool(100L * G);
        byte[] big = pool.Rent(10 * G), small = pool.Rent(3 * G - 5);
        Assert.Equal(3 * G, small.Length); // rounded up to whole granules
        pool.Return(big);
        pool.Return(small);
        Assert.Same(small, pool.Rent(2 * G));
        Assert.Same(big, pool.Rent(3 * G)); // the small one is lent out; the big one still fits
        Assert.Equal(0, pool.IdleBytes);
        Assert.NotSame(big, pool.Rent(11 * G)); // nothing idle is big enough: a new buffer
    }

    [Fact]
    public void Idle_buffers_never_exceed_the_capacity_however_many_threads_give_them_back()
    {
        var pool = new ScratchPool(8L * G);
        var lent = Enumerable.Range(1, 40).Select(i => pool.Rent(i % 5 * G + 1)).ToArray();
        Parallel.ForEach(lent, pool.Return);
        Assert.InRange(pool.IdleBytes, 0, 8L * G);
        long before = pool.IdleBytes;
        pool.Return(new byte[9 * G]); // bigger than the whole pool: dropped, and nothing else is
        Assert.Equal(before, pool.IdleBytes);
    }
}
