/*
 * Shows the promotion panel in a slot of a small scene and checks what appears, plays, opens and
 * hides. The records and video files are written first, by Start or by the test, and then the rig
 * is made with Build as its scene. Show goes through the bridge with a delay of half a second, and
 * Seconds turns time into frames of 1/60 second, so the timings do not depend on the machine's
 * clock. The poster is the exception, since it is waited for in real time. A scripted player and a
 * scripted network take the place of the real ones.
 */
using System.Numerics;
using Scrivolo.CrossPromo;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Video;
using Scrivolo.Engine.Widgets;
using Scrivolo.Layout;
using Scrivolo.Services;
using Scrivolo.Tests.Platform;

namespace Scrivolo.Tests.CrossPromo;

/// <summary>The promotion panel in a slot, as the win popup asks for it through the bridge, with a scripted video
/// player and network.</summary>
public sealed class PanelTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly MemoryPreferenceStore prefs = new();
    /// <summary>
    /// Null until Start or the test makes a run; cross, panel and player can only be used after
    /// that.
    /// </summary>
    CrossPromoRig rig = null!;
    /// <summary>
    /// Assigned by Build, which the rig passes to its host.
    /// </summary>
    RectTransform slot = null!;

    /// <summary>Records (and, where asked, video files) at the store's indexes, then a run of the game.</summary>
    void Start(int total, params (int index, int id, string name, bool file)[] entries)
    {
        // The total is given apart from the entries, so a test can leave gaps below it.
        prefs.SetInt("CROSS_TOTAL", total);
        foreach (var (index, id, name, file) in entries)
        {
            prefs.SetString("adsInfor" + index, new AdsInfor(id, $"https://videos.example/{id}.mp4", $"https://games.example/{id}", name).ToJson());
            if (file) File.WriteAllBytes(Path.Combine(folder.path, $"cache{id}.mp4"), CrossPromoRig.FakeMp4(name));
        }
        // The store and the folder are filled by now, so the run begins with them as a restarted
        // game would.
        rig = new CrossPromoRig(folder.path, prefs, build: Build);
        rig.Step();
    }

    void Build(Scene s)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        s.AddRoot(cam);
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().referenceResolution = new Vector2(720, 1280);
        s.AddRoot(canvas);
        var go = new GameObject("Slot", canvas.transform, rect: true);
        slot = go.rectTransform!;
        slot.sizeDelta = CrossAdsLayout.PanelSize;
        go.AddComponent<Image>();
        // Added after the slot, so that the slot is not the last child at first and a test can see
        // it being moved to the end.
        new GameObject("Sibling", canvas.transform, rect: true);
        s.CreateObject("Managers").AddComponent<Bridge>();
        CrossAdsLayout.Build(s, CrossPromoRig.ThemeFor(s));
    }

    /// <summary>
    /// Looked up on each use, because a test may replace the rig with a second one.
    /// </summary>
    VQcrossinstall cross => VQcrossinstall.instance!;
    CrossAdsPanel panel => cross.crossAdsPanel!;
    /// <summary>
    /// Null before a player has been made. A second player would make this throw, so each use also
    /// checks that the shows share one.
    /// </summary>
    ScriptedVideoPlayer? player => rig.players.SingleOrDefault();

    void Show()
    {
        Bridge.instance!.ShowCrossAds(slot, 0.5f);
        // This frame counts towards the delay too.
        rig.Step();
    }

    /// <summary>
    /// Rounded rather than cut off, so that a product just under a whole number does not lose a
    /// frame. For example, 0.45 s gives 27 frames.
    /// </summary>
    void Seconds(double s) => rig.Step((int)Math.Round(s * 60));

    [Fact]
    public void Shown_with_two_cached_entries_the_screen_springs_in_after_the_delay_and_loops_one_video_under_its_name()
    {
        Start(2, (0, 5, "Sky Jump", true), (1, 6, "Ocean", true));
        Assert.Contains("Cross-promotion panel created", rig.log.infos);
        Assert.False(panel.gameObject.activeSelf);

        Show();
        Assert.Same(slot, panel.transform.parent);
        // The slot is now the last child, past the sibling that Build added after it.
        Assert.Equal(slot.parent!.children.Count - 1, slot.GetSiblingIndex());
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.tv.activeSelf);
        Assert.False(panel.obcrossinstall.activeSelf);
        // 1 + 27 = 28 frames, about 0.47 s, which is still inside the delay.
        Seconds(0.45);
        Assert.False(panel.tv.activeSelf);

        // Six more frames make 34, about 0.57 s. The reveal has begun but the fade is still under
        // way, hence the range for alpha.
        Seconds(0.1);
        Assert.True(panel.tv.activeSelf && panel.obcrossinstall.activeSelf);
        Assert.InRange(cross.tvcg!.alpha, 0.001f, 0.5f);
        // 55 frames in all, about 0.92 s, by which time the scale and the alpha have reached their
        // end values.
        Seconds(0.35);
        Assert.Equal(Vector3.One, panel.tv.transform.localScale);
        Assert.Equal(1f, cross.tvcg!.alpha);
        var video = player!;
        Assert.True(video.isPlaying && video.loop);
        Assert.Equal((CrossAdsLayout.VideoWidth, CrossAdsLayout.VideoHeight), (video.width, video.height));
        // Either entry may be picked, so the expected path and name come from the one the
        // component chose.
        var shown = cross.input!;
        Assert.Equal(Path.Combine(folder.path, $"cache{shown.ID}.mp4"), video.path);
        Assert.Equal(shown.NameGame, panel.txtShowName.text);
        // Frames reach the screen's texture and are uploaded as it is drawn.
        var renderer = (RecordingRenderer)rig.host.services.renderer;
        int uploads = renderer.textureUpdates;
        Seconds(0.2);
        // 0.2 s is 12 frames; asking for at least 10 uploads leaves a little room.
        Assert.True(renderer.textureUpdates >= uploads + 10, $"{renderer.textureUpdates - uploads} uploads in 0.2 s");
        Assert.Empty(rig.log.errors);
    }

    [Fact]
    public void Closed_during_the_delay_it_hides_at_once_and_the_late_reveal_starts_no_decoder()
    {
        Start(1, (0, 5, "Sky Jump", true));
        Show();
        Seconds(0.2);
        // 13 frames have passed, well short of the 30 that the delay takes.
        Bridge.instance!.HideCrossAds();
        Assert.False(panel.gameObject.activeSelf);
        // This carries the time past the moment when the reveal was due.
        Seconds(0.6);
        Assert.False(panel.gameObject.activeInHierarchy);
        // No player at all is as good as one that is not playing.
        Assert.False(player?.isPlaying ?? false);

        Show();
        // A new show has to start from nothing, whatever state the cancelled one left.
        Assert.Equal(Vector3.Zero, panel.tv.transform.localScale);
        Assert.Equal(0f, cross.tvcg!.alpha);
        Seconds(1);
        Assert.True(player!.isPlaying);
        Bridge.instance!.HideCrossAds();
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Only_entries_with_a_readable_record_and_a_file_are_offered()
    {
        // Index 3 lies inside the total of 4 and Start does not write it, so the component meets
        // the broken record.
        prefs.SetString("adsInfor3", "{broken");
        Start(4, (0, 5, "No File", false), (1, 6, "Ocean", true), (2, 7, "Gone", false));
        // The pick may differ from show to show, so a single correct one would prove little.
        for (int i = 0; i < 8; i++)
        {
            Show();
            Seconds(0.6);
            Assert.Equal(6, cross.input!.ID);
            Bridge.instance!.HideCrossAds();
        }
        Assert.Contains("cant load Ads infor", rig.log.errors);
    }

    /// <summary>The store, failing the test once the promotion has read more records than the stored ones.</summary>
    sealed class RecordReadLimit(MemoryPreferenceStore inner, int limit) : IPreferenceStore
    {
        int reads;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "")
        {
            // The count goes up only for promotion records, because the second operand runs only
            // when the key matches. With a limit of 6 the sixth read passes and the seventh
            // throws.
            if (key.StartsWith(VQcrossinstall.CROSS_INFO, StringComparison.Ordinal) && ++reads > limit)
                throw new InvalidOperationException($"{reads} promotion records read, more than the {limit} the shows need");
            return inner.GetString(key, defaultValue);
        }
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public IReadOnlyCollection<string> Keys => inner.Keys;
        public void Save() => inner.Save();
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(100_000_000)]
    public void A_huge_stored_total_costs_only_the_records_that_are_stored(int total)
    {
        // Stepping through each index below such a total would mean up to two billion reads, which
        // the limit below stops early.
        prefs.SetInt("CROSS_TOTAL", total);
        void Record(int index, int id, bool file)
        {
            prefs.SetString("adsInfor" + index, new AdsInfor(id, $"https://videos.example/{id}.mp4", $"https://games.example/{id}", $"Game {id}").ToJson());
            if (file) File.WriteAllBytes(Path.Combine(folder.path, $"cache{id}.mp4"), CrossPromoRig.FakeMp4($"{id}"));
        }
        Record(3, 5, file: false);
        // The last index inside the total, and the only one with both a record and a video.
        Record(total - 1, 6, file: true);
        Record(total, 7, file: true); // beyond the total: not offered
        // Not the key the record at 4 is read from.
        prefs.SetString("adsInfor04", new AdsInfor(8, "https://videos.example/8.mp4", "https://games.example/8", "Padded").ToJson());
        File.WriteAllBytes(Path.Combine(folder.path, "cache8.mp4"), CrossPromoRig.FakeMp4("8"));
        // Two records lie inside the total, at 3 and at total - 1. Three shows may read each once,
        // which makes six reads.
        rig = new CrossPromoRig(folder.path, new RecordReadLimit(prefs, 2 * 3), build: Build);
        rig.Step();

        for (int i = 0; i < 3; i++)
        {
            Show();
            Seconds(0.6);
            Assert.Equal(6, cross.input!.ID);
            Bridge.instance!.HideCrossAds();
        }
        Assert.Empty(rig.log.errors);
    }

    [Fact]
    public void With_nothing_cached_the_card_shows_without_screen_or_call_to_action_and_logs_nothing()
    {
        Start(0);
        Show();
        Seconds(1);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.tv.activeSelf || panel.obcrossinstall.activeSelf);
        Assert.Null(cross.input);
        Assert.Empty(rig.log.errors);
        // With no entry chosen, a press has no link to open.
        panel.ClickCross();
        Assert.Empty(rig.links.log);
    }

    [Fact]
    public void A_press_opens_the_shown_games_page_online_and_asks_to_connect_offline()
    {
        Start(1, (0, 5, "Sky Jump", true));
        Show();
        Seconds(1);
        // Offline, the press only replaces the name with the request to connect; the panel stays
        // and the video goes on.
        rig.reachability.reachable = false;
        panel.ClickCross();
        Assert.Equal(VQcrossinstall.ConnectInternet, panel.txtShowName.text);
        Assert.Empty(rig.links.log);
        Assert.True(panel.gameObject.activeSelf && player!.isPlaying);

        rig.reachability.reachable = true;
        // The same show accepts a second press once the network is back, then opens the link and
        // closes.
        panel.ClickCross();
        Assert.Equal(["https://games.example/5"], rig.links.log);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(player.isPlaying);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/home/player/.local/share/scrivolo/cache5.mp4")]
    [InlineData("javascript:alert(1)")]
    [InlineData("games.example/5")]
    public void A_link_that_is_not_a_web_address_is_one_error_line_and_nothing_opens(string link)
    {
        // Start always stores a web link, so this test writes its own record.
        prefs.SetInt("CROSS_TOTAL", 1);
        prefs.SetString("adsInfor0", new AdsInfor(5, "https://videos.example/5.mp4", link, "Sky").ToJson());
        File.WriteAllBytes(Path.Combine(folder.path, "cache5.mp4"), CrossPromoRig.FakeMp4("x"));
        rig = new CrossPromoRig(folder.path, prefs, build: Build);
        rig.Step();
        Show();
        Seconds(1);
        panel.ClickCross();
        Assert.Empty(rig.links.log);
        Assert.Contains(link, Assert.Single(rig.log.errors));
    }

    [Fact]
    public void Without_a_decoder_the_screen_shows_the_games_name()
    {
        Start(1, (0, 5, "Sky Jump", true));
        // Set before the first show, because a player takes this flag when it is made and does not
        // look at it again.
        rig.decoderMissing = true;
        Show();
        // 25 frames, about 0.42 s: the reveal has not come yet, so neither has the name.
        Seconds(0.4);
        Assert.False(panel.txtStill!.gameObject.activeInHierarchy);
        Seconds(0.2);
        Assert.False(player!.isPlaying);
        Assert.True(panel.txtStill.gameObject.activeInHierarchy);
        Assert.Equal("Sky Jump", panel.txtStill.text);
        // The next show starts without the still.
        Bridge.instance!.HideCrossAds();
        Show();
        Assert.False(panel.txtStill.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_decoder_the_first_picture_kept_from_an_earlier_play_is_shown_while_it_is_not_older_than_the_video()
    {
        Start(1, (0, 5, "Sky Jump", true));
        Show();
        Seconds(1);
        string poster = Path.Combine(folder.path, "cache5.mp4" + VideoPlayer.PosterSuffix);
        // The poster is not written by stepping frames, so the test waits for it on the real
        // clock, for up to 10 seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(poster) && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        Assert.True(File.Exists(poster), "no poster was kept");
        rig.Dispose();

        // The flag is set before the first frame, so this run has no decoder and can only use the
        // picture left by the earlier one.
        rig = new CrossPromoRig(folder.path, prefs, build: Build) { decoderMissing = true };
        rig.Step();
        Show();
        Seconds(1);
        Assert.True(cross.videoPlayer.showingPoster);
        Assert.False(panel.txtStill!.gameObject.activeSelf);
        // The scripted decoder's first frame has every byte 1.
        Assert.Equal(1, cross.videoPlayer.targetTexture!.image.pixels[0]);

        // A newer video (downloaded again) makes the poster stale: the name is shown instead.
        File.SetLastWriteTimeUtc(Path.Combine(folder.path, "cache5.mp4"), DateTime.UtcNow.AddMinutes(1));
        // The video's time is now a minute ahead, clearly later than the poster's. The panel is
        // shown again so that the two are compared anew.
        Bridge.instance!.HideCrossAds();
        Show();
        Seconds(1);
        Assert.False(cross.videoPlayer.showingPoster);
        Assert.True(panel.txtStill.gameObject.activeSelf);
        Assert.Empty(rig.log.errors);
    }

    public void Dispose()
    {
        // A test may fail before it has made a rig.
        rig?.Dispose();
        folder.Dispose();
    }
}
