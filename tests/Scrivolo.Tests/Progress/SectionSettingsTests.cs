/*
 * Checks the typed settings for levels and sound against the raw keys and ints kept beneath them.
 * SectionSettings reads and writes through one static store, so each test calls Fresh first to put
 * an empty in-memory store in place. The tests then work from both sides: they seed the store and
 * read a property, or write a property and look at the store.
 */
using Scrivolo.Engine.Storage;
using Scrivolo.Progress;

namespace Scrivolo.Tests.Progress;

/// <summary>The progress and sound accessors over the preference store.</summary>
public class SectionSettingsTests
{
    /// <summary>
    /// Returns the very store it installs, so a test can seed raw keys or make a write fail behind
    /// the accessors.
    /// </summary>
    static MemoryPreferenceStore Fresh()
    {
        var store = new MemoryPreferenceStore();
        SectionSettings.Store = store;
        return store;
    }

    [Fact]
    public void An_empty_store_starts_at_level_one_with_sound_on()
    {
        Fresh();
        Assert.Equal(1, SectionSettings.LastLevel);
        Assert.Equal(1, SectionSettings.CurrentLevel);
        Assert.True(SectionSettings.SoundEnable);
        Assert.Equal(100, SectionSettings.TotalLevel);
    }

    /// <summary>
    /// While its own key is missing, the current level gives the last level, here 7 and then 8.
    /// Once 3 is written it has a value of its own, and raising the last level to 9 no longer
    /// affects it.
    /// </summary>
    [Fact]
    public void The_current_level_follows_the_last_level_until_it_is_written()
    {
        var store = Fresh();
        store.SetInt("LastLevelKey", 7);
        Assert.Equal(7, SectionSettings.CurrentLevel);
        SectionSettings.LastLevel = 8;
        Assert.Equal(8, SectionSettings.CurrentLevel);
        SectionSettings.CurrentLevel = 3;
        SectionSettings.LastLevel = 9;
        Assert.Equal(3, SectionSettings.CurrentLevel);
        Assert.Equal(3, store.GetInt("CurrentLevelKey"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Sound_is_on_only_when_the_stored_int_is_one(int stored, bool on)
    {
        Fresh().SetInt("SoundKey", stored);
        Assert.Equal(on, SectionSettings.SoundEnable);
    }

    [Fact]
    public void Sound_is_written_as_zero_and_one()
    {
        var store = Fresh();
        SectionSettings.SoundEnable = false;
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt("SoundKey", -1));
        SectionSettings.SoundEnable = true;
        Assert.Equal(1, store.GetInt("SoundKey", -1));
    }

    /// <summary>
    /// The setters do not clamp to the level count, so a caller that needs a valid level must check
    /// the range itself.
    /// </summary>
    [Fact]
    public void Values_are_stored_unchanged_and_out_of_range_ids_read_back_as_they_are()
    {
        Fresh();
        SectionSettings.LastLevel = 250;
        SectionSettings.CurrentLevel = -4;
        Assert.Equal(250, SectionSettings.LastLevel);
        Assert.Equal(-4, SectionSettings.CurrentLevel);
        Assert.Equal(100, SectionSettings.TotalLevel);
    }

    [Fact]
    public void A_failed_bool_write_is_swallowed_and_reported_false_while_int_writes_pass_the_error_on()
    {
        var store = Fresh();
        store.failNextWrite = new IOException("disk full");
        Assert.False(SectionSettings.SetBool("HasRateKey", true));
        Assert.False(store.HasKey("HasRateKey"));
        // The failure applies to one write, so the same call now succeeds without any reset.
        Assert.True(SectionSettings.SetBool("HasRateKey", true));
        store.failNextWrite = new IOException("disk full");
        Assert.Throws<IOException>(() => SectionSettings.LastLevel = 3);
    }
}
