namespace Scrivolo.Engine.Svg;

/// <summary>
/// Byte buffers lent to the rasteriser and given back, keeping at most <see cref="capacity"/> bytes of idle buffers
/// between uses: one pool for every thread, so what it keeps does not grow with the number of threads that ever
/// rasterised (a per-thread pool keeps a set for each). Buffers hold old bytes. Any thread.
/// </summary>
public sealed class ScratchPool(long capacity)
{
    /// <summary>Sizes are rounded up to this, so a buffer fits the next piece of about the same size.</summary>
    public const int Granule = 64 * 1024;

    /// <summary>Most bytes of idle buffers kept; a buffer given back beyond it is dropped for the collector.</summary>
    public readonly long capacity = capacity;

    readonly object gate = new();
    readonly List<byte[]> idle = [];
    long idleBytes;

    /// <summary>Bytes kept in idle buffers now.</summary>
    public long IdleBytes { get { lock (gate) return idleBytes; } }

    /// <summary>A buffer of at least <paramref name="size"/> bytes: the smallest idle one that fits, else a new one.</summary>
    public byte[] Rent(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        lock (gate)
        {
            int best = -1;
            for (int i = 0; i < idle.Count; i++)
                if (idle[i].Length >= size && (best < 0 || idle[i].Length < idle[best].Length)) best = i;
            if (best >= 0)
            {
                var found = idle[best];
                idle.RemoveAt(best);
                idleBytes -= found.Length;
                return found;
            }
        }
        long rounded = ((long)size + Granule - 1) / Granule * Granule;
        return GC.AllocateUninitializedArray<byte>((int)Math.Min(rounded, Array.MaxLength));
    }

    /// <summary>Gives a buffer back. The smallest idle buffers make room for it while the pool would be over its
    /// capacity; one bigger than the whole capacity is not kept.</summary>
    public void Return(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length > capacity) return;
        lock (gate)
        {
            while (idleBytes + buffer.Length > capacity)
            {
                int smallest = 0;
                for (int i = 1; i < idle.Count; i++)
                    if (idle[i].Length < idle[smallest].Length) smallest = i;
                idleBytes -= idle[smallest].Length;
                idle.RemoveAt(smallest);
            }
            idle.Add(buffer);
            idleBytes += buffer.Length;
        }
    }
}
