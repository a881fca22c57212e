using System.Numerics;
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;

namespace Scrivolo.Services;

/// <summary>
/// Where the house ad network shows the game's own ads, above every other canvas: a banner strip at the bottom, a
/// full-screen interstitial (the finished picture of a level, "Play more levels", closable after
/// <see cref="CloseDelay"/> seconds) and a full-screen rewarded video (a level's reveal over a
/// <see cref="VideoSeconds"/> countdown with a progress bar, closable at any time; watched to the end it pays).
/// A full-screen ad takes every press while it shows; the game's clock and music go on under it.
/// The creatives are made on the network's worker thread from the level files; everything else runs on the main loop.
/// </summary>
public sealed class AdOverlay : Component, IAdSurface
{
    public const float CloseDelay = 3f, VideoSeconds = 5f;
    /// <summary>Canvas units per ad point: a 720-unit wide canvas is a 360-point phone.</summary>
    public const float UnitsPerPoint = 2f;
    /// <summary>Raster scale of the full-screen pictures and of the banner's small one.</summary>
    public const float PictureScale = 0.75f, BannerPictureScale = 0.15f;
    /// <summary>Height of the band of the level canvas that holds the picture (y 200 to 1080), fitted into a box.</summary>
    public const float PictureBand = 880f;

    public GameObject banner = null!;
    /// <summary>Box the banner's small picture fits in.</summary>
    public RectTransform bannerPicture = null!;

    public GameObject interstitial = null!;
    public RectTransform interstitialPicture = null!;
    public Text interstitialLevel = null!;
    /// <summary>The close button: dimmed with its countdown until it is active.</summary>
    public CanvasGroup interstitialClose = null!;
    public Text interstitialCloseCountdown = null!;

    public GameObject video = null!;
    public RectTransform videoPicture = null!;
    public Text videoCountdown = null!;
    /// <summary>The progress bar's fill, stretched from the left over its track as the video plays.</summary>
    public RectTransform videoProgress = null!;

    /// <summary>Where the level files are read from (within their limits), and how many there are.</summary>
    public LevelFiles levels = null!;
    public int levelCount = LevelFiles.Count;

    readonly Random random = new();
    readonly Lock randomGate = new();
    readonly List<Texture> bannerTextures = new(), interstitialTextures = new(), videoTextures = new();
    readonly List<(CanvasGroup group, float from, float to, bool fadeOut)> reveal = new();
    GameObject? bannerShown, interstitialShown, videoShown;
    Action? onInterstitialClosed, onRewarded, onVideoClosed;
    float interstitialTime, videoTime;

    public bool interstitialShowing => interstitial.activeSelf;
    public bool videoShowing => video.activeSelf;
    public bool interstitialClosable => interstitialShowing && interstitialTime >= CloseDelay;

    // ----- IAdSurface -----

    public object? MakeCreative(AdFormat format)
    {
        for (int tries = 0; tries < 5; tries++)
        {
            int id;
            lock (randomGate) id = random.Next(1, levelCount + 1);
            string name = LevelFiles.NameOf(id);
            if (!levels.Exists(name)) continue;
            float scale = format == AdFormat.Banner ? BannerPictureScale : PictureScale;
            return new HouseAdCreative(id, levels.Read(name, scale));
        }
        return null;
    }

    public void ShowBanner(object creative, AdSize size, AdPosition position)
    {
        var c = (HouseAdCreative)creative;
        var rt = banner.GetComponent<RectTransform>()!;
        float y = position == AdPosition.Bottom ? 0f : 1f;
        rt.anchorMin = new Vector2(0f, y);
        rt.anchorMax = new Vector2(size.width == AdSize.FullWidth ? 1f : 0.5f, y);
        if (size.width != AdSize.FullWidth) rt.anchorMin = rt.anchorMax = new Vector2(0.5f, y);
        rt.pivot = new Vector2(0.5f, y);
        rt.sizeDelta = new Vector2(size.width == AdSize.FullWidth ? 0 : size.width * UnitsPerPoint, size.height * UnitsPerPoint);
        rt.anchoredPosition = Vector2.Zero;
        Clear(ref bannerShown, bannerTextures);
        bannerShown = Picture(bannerPicture, c.picture.after, bannerTextures);
        banner.SetActive(true);
    }

    public void HideBanner()
    {
        if (isDestroyed) return; // the network's banner goes after the overlay when the game closes
        banner.SetActive(false);
        Clear(ref bannerShown, bannerTextures);
    }

    public void ShowInterstitial(object creative, Action closed)
    {
        var c = (HouseAdCreative)creative;
        FinishInterstitial(); // one on screen already goes first, closed
        Clear(ref interstitialShown, interstitialTextures);
        interstitialShown = Picture(interstitialPicture, c.picture.after, interstitialTextures);
        interstitialLevel.text = "LEVEL " + c.level;
        onInterstitialClosed = closed;
        interstitialTime = 0f;
        UpdateCloseButton();
        interstitial.SetActive(true);
    }

    public void ShowRewarded(object creative, Action rewarded, Action closed)
    {
        var c = (HouseAdCreative)creative;
        EndVideo(false);
        Clear(ref videoShown, videoTextures);
        videoShown = Reveal(videoPicture, c.picture);
        onRewarded = rewarded;
        onVideoClosed = closed;
        videoTime = 0f;
        UpdateVideo();
        video.SetActive(true);
    }

    // ----- the player -----

    /// <summary>The interstitial's close button: closes it once active.</summary>
    public void OnClickCloseInterstitial()
    {
        if (interstitialClosable) FinishInterstitial();
    }

    /// <summary>The video's close button: closes it early, without the reward.</summary>
    public void OnClickCloseVideo() => EndVideo(false);

    /// <summary>Esc while a full-screen ad shows: closes an interstitial whose close button is active, or a video
    /// early. True when an ad was showing (the key is then spent on it).</summary>
    public bool OnEscape()
    {
        if (interstitialShowing)
        {
            OnClickCloseInterstitial();
            return true;
        }
        if (!videoShowing) return false;
        EndVideo(false);
        return true;
    }

    public override void Update()
    {
        float dt = scene.time.deltaTime;
        if (interstitialShowing)
        {
            interstitialTime += dt;
            UpdateCloseButton();
        }
        if (videoShowing)
        {
            videoTime += dt;
            if (videoTime >= VideoSeconds) EndVideo(true);
            else UpdateVideo();
        }
    }

    public override void OnDestroy()
    {
        foreach (var t in bannerTextures.Concat(interstitialTextures).Concat(videoTextures)) t.Release();
    }

    void UpdateCloseButton()
    {
        bool active = interstitialTime >= CloseDelay;
        interstitialClose.alpha = active ? 1f : 0.35f;
        interstitialCloseCountdown.text = active ? "" : "Close in " + (int)MathF.Ceiling(CloseDelay - interstitialTime);
    }

    void UpdateVideo()
    {
        float t = Math.Clamp(videoTime / VideoSeconds, 0f, 1f);
        videoProgress.anchorMax = new Vector2(t, 1f);
        videoCountdown.text = ((int)MathF.Ceiling(VideoSeconds - videoTime)).ToString();
        foreach (var (group, from, to, fadeOut) in reveal)
        {
            float a = Math.Clamp((videoTime - from) / (to - from), 0f, 1f);
            group.alpha = fadeOut ? 1f - a : a;
        }
    }

    void FinishInterstitial()
    {
        if (!interstitialShowing) return;
        interstitial.SetActive(false);
        Clear(ref interstitialShown, interstitialTextures);
        var closed = onInterstitialClosed;
        onInterstitialClosed = null;
        closed?.Invoke();
    }

    void EndVideo(bool watched)
    {
        if (!videoShowing) return;
        video.SetActive(false);
        Clear(ref videoShown, videoTextures);
        reveal.Clear();
        var rewarded = onRewarded;
        var closed = onVideoClosed;
        onRewarded = onVideoClosed = null;
        if (watched) rewarded?.Invoke();
        closed?.Invoke();
    }

    // ----- pictures -----

    /// <summary>A level's picture pieces at their places on the level canvas, its picture band fitted to the box.</summary>
    GameObject Picture(RectTransform box, List<LevelPiece> pieces, List<Texture> textures)
    {
        var root = Canvas720(box, "Picture");
        AddPieces(root, pieces, textures);
        return root;
    }

    /// <summary>The reveal: pose 1, the parts drawn one after the other, then pose 2 fading in over it.</summary>
    GameObject Reveal(RectTransform box, LevelDocument doc)
    {
        var root = Canvas720(box, "Reveal");
        reveal.Clear();
        var before = Group(root, "before");
        AddPieces(before.gameObject, doc.before, videoTextures);
        int n = doc.parts.Count;
        for (int i = 0; i < n; i++)
        {
            var part = Group(root, "part" + (i + 1));
            AddPieces(part.gameObject, [doc.parts[i].strokePiece], videoTextures);
            float from = 0.4f + 2.4f * i / n, to = 0.4f + 2.4f * (i + 1) / n;
            reveal.Add((part, from, to, false));
        }
        var after = Group(root, "after");
        AddPieces(after.gameObject, doc.after, videoTextures);
        reveal.Add((before, 3f, 4.2f, true));
        reveal.Add((after, 3f, 4.2f, false));
        return root;
    }

    static GameObject Canvas720(RectTransform box, string name)
    {
        var root = new GameObject(name, box, rect: true);
        var rt = root.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = new Vector2(LevelCanvas.Width, LevelCanvas.Height);
        var size = box.rect.size;
        float s = MathF.Min(size.X / LevelCanvas.Width, size.Y / PictureBand);
        rt.localScale = new Vector3(s, s, 1f);
        return root;
    }

    static CanvasGroup Group(GameObject root, string name)
    {
        var g = new GameObject(name, root.transform, rect: true);
        g.rectTransform!.Stretch();
        return g.AddComponent<CanvasGroup>();
    }

    static void AddPieces(GameObject parent, List<LevelPiece> pieces, List<Texture> textures)
    {
        foreach (var p in pieces) LevelPieces.AddImage(p, parent.transform, textures);
    }

    static void Clear(ref GameObject? shown, List<Texture> textures)
    {
        shown?.Destroy();
        shown = null;
        foreach (var t in textures) t.Release();
        textures.Clear();
    }
}
