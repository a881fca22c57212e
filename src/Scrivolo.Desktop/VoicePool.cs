namespace Scrivolo.Desktop;

/// <summary>
/// The voices one clip can sound on at once (the loaded sound and its aliases), and which one a new play takes:
/// an idle voice if there is one, else a new voice while the pool is below its size, else the voice started longest
/// ago, cut off. Each take stamps the voice, so whoever started a play can tell later whether the voice is still
/// theirs. Main thread only.
/// </summary>
public sealed class VoicePool<TVoice>
{
    readonly List<TVoice> voices = new();
    readonly List<long> stamps = new();
    readonly Func<TVoice> create;
    readonly Func<TVoice, bool> isPlaying;
    long lastStamp;

    /// <summary>Most voices the pool ever holds, the first included.</summary>
    public readonly int capacity;

    /// <param name="first">The voice the pool starts with (the loaded sound itself).</param>
    /// <param name="create">Makes one more voice (an alias of the first); called only when every voice is busy.</param>
    /// <param name="isPlaying">Whether a voice is sounding now.</param>
    public VoicePool(TVoice first, int capacity, Func<TVoice> create, Func<TVoice, bool> isPlaying)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
        this.create = create;
        this.isPlaying = isPlaying;
        voices.Add(first);
        stamps.Add(0);
    }

    /// <summary>Every voice made so far, the first one first.</summary>
    public IReadOnlyList<TVoice> all => voices;

    /// <summary>The voice at an index <see cref="Take"/> returned.</summary>
    public TVoice this[int index] => voices[index];

    /// <summary>The voice the next play goes to, stamped as taken now.</summary>
    public int Take()
    {
        int chosen = -1;
        for (int i = 0; i < voices.Count && chosen < 0; i++)
            if (!isPlaying(voices[i])) chosen = i;
        if (chosen < 0 && voices.Count < capacity)
        {
            voices.Add(create());
            stamps.Add(0);
            chosen = voices.Count - 1;
        }
        if (chosen < 0)
        {
            chosen = 0;
            for (int i = 1; i < voices.Count; i++)
                if (stamps[i] < stamps[chosen]) chosen = i;
        }
        stamps[chosen] = ++lastStamp;
        return chosen;
    }

    /// <summary>The stamp of the voice's latest take; a play still owns its voice while the stamps match.</summary>
    public long StampOf(int index) => stamps[index];
}
