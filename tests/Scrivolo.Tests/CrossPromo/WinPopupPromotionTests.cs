/*
 * Drives the win popup in a headless host to check how the cross-promotion card behaves around it.
 * One test prepares stored promotions and cached videos, wins a level and steps time to follow the
 * card from hidden, to placed in the popup, to playing, to stopped. The other opens the popup
 * directly at several window sizes and compares the screen boxes of card and board. Both reach the
 * live objects through static instances, so a host must be started before Popup or the promotion
 * panel is read.
 */
using System.Numerics;
using Scrivolo.CrossPromo;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.CrossPromo;

/// <summary>The promotion slot of the real win popup, as a player who won a level sees it.</summary>
public sealed class WinPopupPromotionTests
{
    static WinPopup Popup => UIController.instance!.winPopup;

    [Fact]
    public void After_a_win_the_slot_is_filled_then_plays_a_cached_video_and_closing_the_popup_stops_it()
    {
        var prefs = Play.Seen(1, 1);
        // Two promotions are stored under keys numbered from 0, and the total says 2.
        prefs.SetInt("CROSS_TOTAL", 2);
        prefs.SetString("adsInfor0", new AdsInfor(5, "https://videos.example/5.mp4", "https://games.example/5", "Sky Hopper").ToJson());
        prefs.SetString("adsInfor1", new AdsInfor(6, "https://videos.example/6.mp4", "https://games.example/6", "Ocean Sketch").ToJson());
        using var host = Play.Start(prefs);
        // The videos are written after the start because the data folder is taken from the running
        // host; each is named by its promotion's id, as in cache5.mp4.
        foreach (int id in new[] { 5, 6 })
            File.WriteAllBytes(Path.Combine(host.host.services.dataDir, $"cache{id}.mp4"), CrossPromoRig.FakeMp4("v"));
        var cross = VQcrossinstall.instance!;
        var panel = cross.crossAdsPanel!;
        Assert.False(panel.gameObject.activeInHierarchy);

        for (int part = 0; part < Play.Level.listDrawItem.Count; part++) Play.TracePart(host, part);
        Assert.True(host.RunUntil(() => Popup.gameObject.activeSelf, 3));
        host.StepSeconds(0.15);
        Assert.Same(Popup.crossAds!.container, panel.transform.parent);
        Assert.True(panel.gameObject.activeInHierarchy);
        // After 0.15 s the card is in its slot but the tv is still off; 0.9 s later the tv is on
        // and has reached full scale.
        Assert.False(panel.tv.activeSelf);
        host.StepSeconds(0.9);
        Assert.True(panel.tv.activeInHierarchy && panel.obcrossinstall.activeInHierarchy);
        Assert.Equal(Vector3.One, panel.tv.transform.localScale);
        var video = Assert.Single(host.videoPlayers);
        Assert.True(video.isPlaying);
        // Either promotion may be picked, so both names are accepted; the next check proves that
        // the chosen one was really drawn.
        Assert.Contains(panel.txtShowName.text, new[] { "Sky Hopper", "Ocean Sketch" });
        Assert.Contains(panel.txtShowName.text, host.renderer.lastTexts);
        // At the reference size the card is scaled down to its slot, which keeps a gap to the edge and to the board.
        float fit = (720 / 2 - Scrivolo.Layout.Theme.WinBoard.X / 2 - 2 * Scrivolo.Layout.CrossAdsLayout.SlotGap)
            / Scrivolo.Layout.CrossAdsLayout.PanelSize.X;
        Assert.Equal(fit, panel.transform.localScale.X, 3);
        Assert.Equal(fit, panel.transform.localScale.Y, 3);

        Popup.OnClickNextLevel();
        Assert.False(panel.gameObject.activeInHierarchy);
        Assert.False(video.isPlaying);
        Assert.Empty(host.log.errors);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 1200)]
    [InlineData(360, 960)]
    [InlineData(1280, 720)]
    public void At_any_window_size_the_card_stays_inside_the_popup_beside_the_board(int width, int height)
    {
        var prefs = Play.Seen(1, 1);
        using var host = Play.Start(prefs, width: width, height: height);
        Popup.OnOpen();
        host.StepSeconds(0.3);
        var card = VQcrossinstall.instance!.crossAdsPanel!.transform as Scrivolo.Engine.Core.RectTransform;
        var board = Popup.boardShowLevel as Scrivolo.Engine.Core.RectTransform;
        var cam = host.scene.mainCamera!;
        var (cardMin, cardMax) = ScreenBox(card!, cam);
        var (boardMin, _) = ScreenBox(board!, cam);
        // Half a pixel of tolerance across allows for rounding in the projection; the vertical
        // limits have none.
        Assert.True(cardMin.X >= -0.5f, $"the card starts at x {cardMin.X}");
        Assert.True(cardMax.X <= boardMin.X + 0.5f, $"the card ends at x {cardMax.X}, the board starts at {boardMin.X}");
        Assert.True(cardMin.Y >= 0 && cardMax.Y <= height, $"the card spans y {cardMin.Y} to {cardMax.Y}");
    }

    static (Vector2 min, Vector2 max) ScreenBox(Scrivolo.Engine.Core.RectTransform rt, Scrivolo.Engine.Rendering.Camera cam)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // The seeds are inverted so that the first corner replaces both; min and max are then
        // taken per axis, which works for any corner order.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = cam.WorldToScreenPoint(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
