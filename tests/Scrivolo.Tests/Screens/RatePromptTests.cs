using Scrivolo.Platform;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>When the rate prompt is offered, and what its buttons do.</summary>
public class RatePromptTests
{
    /// <summary>The scene as the win popup opens after winning the level before <paramref name="idAfterWin"/>.</summary>
    static HeadlessHost AtWinPopup(int idAfterWin, int? rateLevel = null, bool rated = false)
    {
        var prefs = Play.Seen(1, 1);
        if (rateLevel is int r) prefs.SetInt("RateLevelKey", r);
        if (rated) prefs.SetInt("HasRateKey", 1);
        var host = Play.Start(prefs);
        Play.Controller.currentLevelID = idAfterWin;
        UIController.instance!.winPopup.OnOpen();
        return host;
    }

    static bool PromptOpen => RateController.instance!.ratePopup.gameObject.activeSelf;

    [Theory]
    [InlineData(6, null, false, true, 6)]     // level 5 won on a fresh install
    [InlineData(6, 6, false, false, 6)]       // offered at 6 already
    [InlineData(16, 6, false, true, 16)]      // level 15 later
    [InlineData(6, 16, false, false, 16)]     // 6 is below the stored 16
    [InlineData(51, 16, false, true, 51)]     // level 50 replayed
    [InlineData(51, 16, true, false, 16)]     // rated once: never again
    [InlineData(100, null, false, false, 0)]  // level 100 never offers it
    [InlineData(7, null, false, false, 0)]
    public void The_prompt_is_offered_at_levels_6_16_and_51_once_each_until_rated(int id, int? stored, bool rated, bool opens, int storedAfter)
    {
        using var host = AtWinPopup(id, stored, rated);
        host.StepSeconds(0.3);
        Assert.False(PromptOpen);
        host.StepSeconds(0.1);
        Assert.Equal(opens, PromptOpen);
        Assert.Equal(storedAfter, host.prefs.GetInt("RateLevelKey"));
    }

    [Fact]
    public void The_prompt_springs_open_over_the_dimming_panel_and_later_closes_it()
    {
        using var host = AtWinPopup(6);
        host.StepSeconds(0.4);
        var popup = RateController.instance!.ratePopup;
        var panel = UIController.instance!.panelPopup!;
        Assert.True(panel.gameObject.activeSelf);
        host.StepSeconds(0.3);
        Assert.Equal(1f, popup.container.transform.localScale.X, 3);
        Assert.Equal(190f / 255f, panel.color.a);
        popup.OnClose();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0f, popup.container.transform.localScale.X);
        host.StepSeconds(0.3);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(host.prefs.HasKey("HasRateKey"));
    }

    [Fact]
    public void Rating_is_remembered_before_the_store_page_opens()
    {
        using var host = AtWinPopup(6);
        host.StepSeconds(0.4);
        RateController.instance!.ratePopup.OnRateButtonClick();
        Assert.Equal(1, host.prefs.GetInt("HasRateKey"));
        Assert.Equal(["https://store.scrivolo.example/apps/details?id=com.scrivolo.game"], host.links.log);
        Assert.False(RateController.instance.ratePopup.gameObject.activeSelf);
    }
}
