using Scrivolo.Engine.Headless;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>The hint and skip buttons ask the bridge for a rewarded video during play, and only then; what the
/// video pays is the reward the button stands for. (Whether a video is ready is the ad manager's business.)</summary>
public class RewardButtonsTests
{
    /// <summary>Every listener list the bridge hands on for a rewarded video.</summary>
    static List<List<Action>> AskedVideos()
    {
        var asked = new List<List<Action>>();
        Bridge.instance!.showAd = asked.Add;
        return asked;
    }

    /// <summary>A press and release on a button of the play screen, and the time its press pulse takes.</summary>
    static void Press(HeadlessHost host, string button)
    {
        host.Drag([host.ScreenOf(host.scene.Find(button)!.transform.position)]);
        host.StepSeconds(0.2);
    }

    [Theory]
    [InlineData("Hint")]
    [InlineData("Skip")]
    public void During_play_each_button_asks_for_one_video_that_pays_its_own_reward(string button)
    {
        int id = Play.TwoParts;
        using var host = Play.Start(Play.Seen(id, id));
        var asked = AskedVideos();
        Press(host, button);
        var listeners = Assert.Single(asked);

        // Nothing is paid until the video is watched; then the reward runs at the bridge's next drain.
        Assert.Equal(id, Play.Controller.currentLevelID);
        Assert.All(Play.Level.listDrawItem[0].listHintDot, d => Assert.False(d.gameObject.activeSelf));
        foreach (var l in listeners) l();
        host.StepFrames();

        if (button == "Hint")
        {
            Assert.Equal(id, Play.Controller.currentLevelID);
            Assert.All(Play.Level.listDrawItem[0].listHintDot, d => Assert.True(d.gameObject.activeSelf));
            Assert.Contains($"Watch Hint {id:00}", host.log.infos);
        }
        else
        {
            Assert.Equal(id + 1, Play.Controller.currentLevelID);
            Assert.Equal(id + 1, host.prefs.GetInt("CurrentLevelKey"));
            Assert.DoesNotContain(host.log.infos, l => l.StartsWith("Watch Hint"));
        }
        Assert.Equal(State.Play, Play.Controller.currentState);
    }

    public static TheoryData<string, string> InTheMenu => new()
    {
        { "Hint", "the reveal" }, { "Skip", "the reveal" },
        { "Hint", "the level list" }, { "Skip", "the level list" },
    };

    [Theory, MemberData(nameof(InTheMenu))]
    public void In_the_menu_neither_button_asks_for_a_video(string button, string during)
    {
        using var host = Play.Start(Play.Seen(4, 4));
        var asked = AskedVideos();
        var gc = Play.Controller;
        if (during == "the reveal")
        {
            // The HUD stays up for 2.5 s after the last part is accepted; its buttons can still be pressed.
            Play.TracePart(host, 0);
            Assert.Equal(State.Menu, gc.currentState);
            Press(host, button);
            Assert.True(UIController.instance!.gamePlay.gameObject.activeSelf);
        }
        else
        {
            UIController.instance!.gamePlay.OnClickSelectLevel();
            host.StepFrames();
            Assert.Equal(State.Menu, gc.currentState);
            if (button == "Hint") gc.WatchHintVideo();
            else gc.OnSkipLevelButtonClick();
            host.StepFrames();
        }
        Assert.Empty(asked);
    }
}
