/*
 * Checks which slot a voice pool hands out: an idle voice is reused before a new alias is made,
 * and a full pool takes over the voice started longest ago. The tests play the part of the sound
 * device by setting and clearing each voice's playing flag, which the pool reads through a
 * delegate.
 */
using Scrivolo.Desktop;

namespace Scrivolo.Tests.Desktop;

public class VoicePoolTests
{
    /// <summary>A voice that plays until the test says it has ended.</summary>
    sealed class Voice(string name)
    {
        public readonly string name = name;
        public bool playing;
        public override string ToString() => name;
    }

    readonly List<Voice> made = new();

    /// <summary>
    /// The first voice is passed in and the factory records the later ones, so a full pool of 3
    /// leaves 2 entries in made.
    /// </summary>
    VoicePool<Voice> Pool(int capacity) =>
        new(new Voice("sound"), capacity, () => { var v = new Voice($"alias{made.Count + 1}"); made.Add(v); return v; },
            v => v.playing);

    /// <summary>
    /// Take only picks a slot. Without setting playing here, the pool would see the voice as idle
    /// and could hand it out again.
    /// </summary>
    static int Start(VoicePool<Voice> pool)
    {
        int i = pool.Take();
        pool[i].playing = true;
        return i;
    }

    [Fact]
    public void An_idle_sound_is_played_again_on_itself_without_making_aliases()
    {
        var pool = Pool(4);
        for (int n = 0; n < 3; n++)
        {
            Assert.Equal(0, Start(pool));
            pool[0].playing = false;
        }
        Assert.Empty(made);
    }

    [Fact]
    public void Overlapping_plays_get_aliases_up_to_the_pool_size_then_an_ended_voice_is_reused()
    {
        var pool = Pool(3);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { Start(pool), Start(pool), Start(pool) });
        Assert.Equal(2, made.Count);
        pool[1].playing = false;
        Assert.Equal(1, Start(pool));
        Assert.Equal(2, made.Count);
        Assert.Equal(3, pool.all.Count);
    }

    [Fact]
    public void A_full_pool_cuts_off_the_voice_started_longest_ago_and_its_first_player_loses_it()
    {
        var pool = Pool(3);
        int a = Start(pool), b = Start(pool), c = Start(pool);
        // The index stays the same when a voice is taken over, so only the changed stamp tells the
        // first player that it lost the slot.
        long stampB = pool.StampOf(b);
        // Restarting a changes the order of age from a, b, c to b, c, a.
        pool[a].playing = false;
        Assert.Equal(a, Start(pool)); // a is now the newest
        Assert.Equal(b, Start(pool)); // b is the oldest still sounding
        Assert.NotEqual(stampB, pool.StampOf(b));
        Assert.Equal(c, Start(pool));
        Assert.Equal(2, made.Count);
    }

    [Fact]
    public void A_pool_needs_room_for_its_first_voice() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Pool(0));
}
