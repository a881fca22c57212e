/*
 * Drives a scripted stroke through a headless game and checks which stroke sounds reach the
 * recorded audio log.
 */
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Audio;

/// <summary>The drawing sound during a stroke.</summary>
public class DrawSoundTests
{
    [Fact]
    public void A_long_stroke_starts_the_draw_sound_again_only_after_it_has_ended()
    {
        using var host = Play.Start(Play.Seen());
        Play.GiveClips(); // the draw clip lasts 0.5 s
        var path = Play.Resample(Play.StrokeWorld(0), 0.04f);
        Assert.True(path.Count > 70, "the stroke should last more than a second");
        host.DragWorld(path.Take(70));
        var plays = host.audio.log.Where(c => c.clip == "draw" && c.action == "play").Select(c => c.time).ToList();
        // Three plays spaced by at least the clip's 0.5 s need a stroke of at least 1 s, hence the
        // demand for more than 70 points; the 1e-9 absorbs rounding in the recorded times.
        Assert.Equal(3, plays.Count);
        Assert.All(plays.Zip(plays.Skip(1)), p => Assert.True(p.Second - p.First >= 0.5 - 1e-9));
    }

    [Fact]
    public void With_sound_off_no_stroke_sound_plays()
    {
        var prefs = Play.Seen();
        prefs.SetInt("SoundKey", 0);
        using var host = Play.Start(prefs);
        Play.GiveClips();
        Play.TracePart(host, 0);
        Assert.Empty(host.audio.heard);
    }
}
