/*
 * Drives the house ad network inside the running game and checks what its overlays show, block and
 * pay out. The network works on its own threads, so the tests mix two clocks: stepped game time
 * for countdowns and real time for loads and events. Every test starts from content with shortened
 * load times and waits until the rewarded video, the interstitial and the banner are ready before
 * touching anything. Presses go in as screen positions, so they pass through the same hit testing
 * that the overlays are meant to win.
 */
using System.Diagnostics;
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Services;

/// <summary>The house ad network in the running scene: its ads on the overlays above every canvas, what the player
/// may do with them, and the hint and skip videos paying out through the whole chain.</summary>
public class AdOverlayTests
{
    /// <summary>The game's content with loads that take a hundredth of a second.</summary>
    static TempContent FastAds()
    {
        var content = new TempContent();
        // Replace changes nothing when the text is not found, so the assertion below catches a
        // reformatted settings file before the tests run with slow loads.
        var settings = File.ReadAllText(content.store.PathOf("settings.json"))
            .Replace("\"adLatencySeconds\": [0.3, 1.0]", "\"adLatencySeconds\": 0.01");
        Assert.Contains("\"adLatencySeconds\": 0.01", settings);
        content.Write("settings.json", settings);
        return content;
    }

    /// <summary>Frames (and real time for the network's threads) until the condition holds.</summary>
    static void WaitFor(HeadlessHost host, Func<bool> condition, string what, double seconds = 10)
    {
        // The limit is measured in real time because stepping frames does not hurry the network's
        // threads; the short sleep in each round gives them a chance to run.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting for " + what);
            host.StepFrames();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Looked up on each use in the ad manager's scene, so it needs a started host.
    /// </summary>
    static AdOverlay Overlay => (AdOverlay)ShowAds.Instance!.scene.FindObjectOfType<AdOverlay>()!;

    static Vector2 ScreenOfObject(HeadlessHost host, string name) => host.ScreenOf(host.scene.Find(name)!.transform.position);

    static HeadlessHost Start(TempContent content, int level)
    {
        var host = Play.Start(Play.Seen(level, level), content: content, houseAds: true);
        // Without this wait a press on the hint or skip button could come before there is a video
        // to show.
        WaitFor(host, () => ShowAds.Instance!.rewardBasedVideo!.IsLoaded() && ShowAds.Instance.interstitial!.IsLoaded()
            && Overlay.banner.activeSelf, "the first loads");
        return host;
    }

    [Fact]
    public void A_hint_video_watched_to_the_end_shows_the_markers_and_presses_under_it_reach_nothing()
    {
        using var content = FastAds();
        int id = Play.TwoParts;
        using var host = Start(content, id);
        Assert.Contains("Adapter: HouseAdapter is initialized.", host.log.infos);
        // A drag with a single point is a press and release on one spot.
        host.Drag([ScreenOfObject(host, "Hint")]);
        WaitFor(host, () => Overlay.videoShowing, "the video");
        Assert.Equal("5", Overlay.videoCountdown.text);

        // Under the video: the skip button and the picture get nothing.
        host.Drag([ScreenOfObject(host, "Skip")]);
        host.DragWorld(Play.Resample(Play.StrokeWorld(0)));
        Assert.Equal(0, Play.Controller.line.positionCount);
        Assert.Equal(id, Play.Controller.currentLevelID);

        host.StepSeconds(2.5);
        Assert.True(Overlay.videoShowing);
        // The countdown starts at 5, so 2.5 s is at least half of it; the frames spent on the
        // drags above push the progress somewhat further.
        Assert.InRange(Overlay.videoProgress.anchorMax.X, 0.5f, 0.9f);
        // Part-way through, no marker may be visible: the hint is paid for a finished video, not
        // for a started one.
        Assert.DoesNotContain(Play.Level.listDrawItem[0].listHintDot, d => d.gameObject.activeSelf);
        WaitFor(host, () => Play.Level.listDrawItem[0].listHintDot.All(d => d.gameObject.activeSelf), "the hint");
        Assert.False(Overlay.videoShowing);
        // Exactly one line, so the reward reached the game once.
        Assert.Equal(1, host.log.infos.Count(l => l == $"Watch Hint {id:00}"));
        Assert.Contains("HandleAdCloseVideoRewarded", host.log.infos);
        Assert.Equal(id, Play.Controller.currentLevelID);
        Assert.Empty(host.log.errors);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("close button")]
    public void A_skip_video_closed_early_pays_nothing(string how)
    {
        using var content = FastAds();
        using var host = Start(content, 4);
        host.Drag([ScreenOfObject(host, "Skip")]);
        WaitFor(host, () => Overlay.videoShowing, "the video");
        host.StepSeconds(1);
        if (how == "Esc") host.PressKeys(Keys.Escape);
        else host.Drag([ScreenOfObject(host, "Close")]);
        Assert.False(Overlay.videoShowing);
        WaitFor(host, () => host.log.infos.Contains("HandleAdCloseVideoRewarded"), "the close");
        // Six more seconds outlast the whole five-second video, so a reward that was only delayed
        // would show up as a changed level.
        host.StepSeconds(6);
        Assert.Equal(4, Play.Controller.currentLevelID);
        // The saved level is checked as well as the one in play, since a skip could alter either.
        Assert.Equal(4, host.prefs.GetInt("CurrentLevelKey"));
        Assert.Equal(State.Play, Play.Controller.currentState);
        // Esc was the video's: the level list did not open.
        Assert.False(Scrivolo.Screens.UIController.instance!.listLevel.container.activeSelf);
    }

    [Fact]
    public void An_interstitial_shows_a_finished_level_and_closes_only_after_three_seconds()
    {
        using var content = FastAds();
        using var host = Start(content, 5);
        // Requests are held back by an interval, so the first is made well into the run, at game
        // time 16; the one after the close, a few seconds later, is refused.
        host.StepTo(16);
        Bridge.instance!.ShowInterstitial();
        host.StepFrames();
        Assert.True(Overlay.interstitialShowing);
        Assert.Matches("^LEVEL [0-9]+$", Overlay.interstitialLevel.text);
        Assert.Equal("Close in 3", Overlay.interstitialCloseCountdown.text);
        Assert.True(Overlay.interstitialPicture.GetComponentInChildren<Image>() != null);

        // After 1 s neither Esc nor the close button may work. The next 2.1 s bring the total to
        // 3.1 s, just past the countdown of 3.
        host.StepSeconds(1);
        host.PressKeys(Keys.Escape);
        host.Drag([ScreenOfObject(host, "Close")]);
        Assert.True(Overlay.interstitialShowing);
        Assert.False(Scrivolo.Screens.UIController.instance!.listLevel.container.activeSelf);
        host.StepSeconds(2.1);
        Assert.Equal("", Overlay.interstitialCloseCountdown.text);
        // Read before closing, so that a larger value afterwards proves the ad manager has handled
        // the close event.
        float before = ShowAds.Instance!.timecallshowinter;
        host.PressKeys(Keys.Escape);
        Assert.False(Overlay.interstitialShowing);
        WaitFor(host, () => ShowAds.Instance!.timecallshowinter > before, "the close event");
        // The next one is loaded in the meantime but held back by the interval.
        WaitFor(host, () => ShowAds.Instance!.interstitial!.IsLoaded(), "the next interstitial");
        Bridge.instance!.ShowInterstitial();
        host.StepFrames();
        Assert.False(Overlay.interstitialShowing);
    }

    [Fact]
    public void The_banner_strip_sits_at_the_bottom_over_the_plain_strip_and_hides_with_hideBanner()
    {
        using var content = FastAds();
        using var host = Start(content, 3);
        var banner = Overlay.banner.rectTransform!;
        Assert.Equal(100f, banner.rect.height);
        Assert.Equal(host.scene.FindObjectOfType<Canvas>()!.GetComponent<RectTransform>()!.rect.width, banner.rect.width, 1);
        var results = new List<RaycastResult>();
        // The point lies 40 units up, inside the strip's height of 100. The first raycast result
        // is the topmost object, so the banner covers whatever else is there.
        host.scene.eventSystem.RaycastAll(new Vector2(360, 40), results);
        Assert.Equal("Banner", results[0].gameObject.name);
        Assert.Contains(host.renderer.lastTexts, t => t == "Scrivolo");

        Bridge.instance!.HideBanner();
        // The banner is checked only after a frame has run, which gives the main loop its chance
        // to hide it.
        host.StepFrames();
        Assert.False(Overlay.banner.activeSelf);
    }
}
