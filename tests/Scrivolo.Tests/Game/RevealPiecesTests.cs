/*
 * Plays the reveal of level 1 after editing its SVG text, to cover cases made by the edit alone.
 * LevelOneAs writes the changed file into a temporary content folder, which has to happen before
 * Play.Start loads the level. One test turns the pieces of pose 1 into animated ones and follows
 * their alpha through the reveal; the other removes or misnames the win sound and waits for the
 * popup.
 */
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>The reveal with what the shipped levels do not have yet: animated pieces in pose 1, no win sound.</summary>
public class RevealPiecesTests
{
    /// <summary>Level 1 with its text changed; the rest of the content as shipped.</summary>
    static TempContent LevelOneAs(Func<string, string> change)
    {
        // The folder is handed to the caller, which disposes it after the host that reads from it.
        var content = new TempContent();
        content.Write("Levels/Level1.svg", change(File.ReadAllText(content.store.PathOf("Levels/Level1.svg"))));
        return content;
    }

    /// <summary>Every piece of pose 1 animated (a gentle bob).</summary>
    static string AnimatedPoseOne(string svg)
    {
        // Only the text between the two ids is changed, so pose 2 keeps its still images. The
        // "before" group must come first in the file: a missing id or the opposite order makes the
        // slicing throw.
        int from = svg.IndexOf("id=\"before\"", StringComparison.Ordinal), to = svg.IndexOf("id=\"after\"", StringComparison.Ordinal);
        return svg[..from] + svg[from..to].Replace("<g class=\"image\">", "<g class=\"anim\" data-anim=\"bob\">") + svg[to..];
    }

    [Fact]
    public void Animated_pose_1_pieces_fade_out_in_the_reveal_and_never_show_in_the_share_copy()
    {
        using var content = LevelOneAs(AnimatedPoseOne);
        using var host = Play.Start(Play.Seen(), content: content);
        var anims = Play.Level.listAnimPoseBefore;
        Assert.NotEmpty(anims);
        Assert.All(anims, g => Assert.Equal(1f, g.color.a));
        // The copy used for the share picture has the same animated pieces, but they are
        // transparent from the start, before anything is drawn.
        var copy = Play.Controller.currentLevelInstanceForCapture!.GetComponent<Level>()!;
        Assert.Equal(anims.Count, copy.listAnimPoseBefore.Count);
        Assert.All(copy.listAnimPoseBefore, g => Assert.Equal(0f, g.color.a));

        Play.TracePart(host, 0);
        double t0 = host.time;
        host.StepSeconds(1.25);
        Assert.All(anims, g => Assert.InRange(g.color.a, 0.01f, 0.99f));
        // Steps only what is left up to 1.5 s after the trace, so any overshoot of the first step
        // is not added. The pieces are partly faded at 1.25 s and must be gone at 1.5 s.
        host.StepSeconds(t0 + 1.5 - host.time);
        Assert.All(anims, g => Assert.Equal(0f, g.color.a));
        Assert.Empty(host.log.errors);
    }

    /// <summary>
    /// Two routes to silence: the attribute is absent, or it names a sound that has no file. The
    /// text beside each goes into the failure messages.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Silent => new()
    {
        { "no sound named", svg => svg.Replace(" data-sound=\"pop\"", "") },
        { "a sound with no file", svg => svg.Replace("data-sound=\"pop\"", "data-sound=\"no-such-sound\"") },
    };

    [Theory, MemberData(nameof(Silent))]
    public void A_level_without_a_win_sound_of_its_own_reveals_silently_and_opens_the_popup(string why, Func<string, string> change)
    {
        using var content = LevelOneAs(change);
        using var host = Play.Start(Play.Seen(), content: content);
        Play.GiveClips();
        Play.TracePart(host, 0);
        Assert.True(host.RunUntil(() => UIController.instance!.winPopup.gameObject.activeSelf, 3), why + ": no popup");
        Assert.True(host.log.errors.Count == 0, why + ": " + string.Join("\n", host.log.errors));
        // Other sounds may be heard; only the removed sound and the missing one are ruled out.
        Assert.DoesNotContain(host.audio.heard, clip => clip.Contains("pop") || clip.Contains("no-such-sound"));
    }
}
