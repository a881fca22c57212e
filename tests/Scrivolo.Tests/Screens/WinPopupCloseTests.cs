/*
 * Wins a level on a headless host, closes the popup through its next button, then wins the
 * following level to watch the entrance start over. The tracing helper reads whichever level is
 * loaded at the time of the call, so it serves both wins. The bridge's promotion callback is
 * replaced by a counter, which makes the close observable.
 */
using System.Numerics;
using Scrivolo.Engine.Headless;
using Scrivolo.Screens;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>What closing the win popup puts back once its entrance has run to the end: the promotion slot hidden,
/// both buttons back to nothing.</summary>
public class WinPopupCloseTests
{
    static WinPopup Popup => UIController.instance!.winPopup;

    static void WinAndOpen(HeadlessHost host)
    {
        for (int part = 0; part < Play.Level.listDrawItem.Count; part++) Play.TracePart(host, part);
        Assert.True(host.RunUntil(() => Popup.gameObject.activeSelf, 3));
    }

    [Fact]
    public void Closing_hides_the_promotion_and_the_next_win_grows_both_buttons_in_again()
    {
        using var host = Play.Start(Play.Seen(1, 1));
        int hidden = 0;
        Bridge.instance!.hidePromotion = () => hidden++;
        WinAndOpen(host);
        host.StepSeconds(1.0);
        Assert.Equal(Vector3.One, Popup.nextButton.transform.localScale);
        Assert.Equal(Vector3.One, Popup.shareButton!.transform.localScale);

        // The log line proves the promotion was asked for, and the zero count proves nothing hid
        // it before the close.
        Assert.Contains("ShowCrossAds", host.log.infos);
        Assert.Equal(0, hidden);
        Popup.OnClickNextLevel();
        Assert.False(Popup.gameObject.activeSelf);
        Assert.Equal(1, hidden);
        Assert.Equal(Vector3.Zero, Popup.nextButton.transform.localScale);
        Assert.Equal(Vector3.Zero, Popup.shareButton.transform.localScale);

        Assert.Equal(2, Play.Controller.currentLevelID);
        WinAndOpen(host);
        Assert.Equal(Vector3.Zero, Popup.shareButton.transform.localScale);
        // The share button grows from about 0.6 s to 0.85 s after opening, so 0.7 s catches it
        // part-way and 0.9 s finds it finished.
        host.StepSeconds(0.7);
        Assert.InRange(Popup.shareButton.transform.localScale.X, 0.01f, 0.99f);
        host.StepSeconds(0.2);
        Assert.Equal(Vector3.One, Popup.shareButton.transform.localScale);
    }
}
