using System.Globalization;
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Video;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.CrossPromo;

// The display half: the panel, made hidden at start-up, shown in the win popup's slot with one cached video.
public sealed partial class VQcrossinstall
{
    /// <summary>The render texture the video plays into; the panel's screen shows it.</summary>
    public const string TvTextureName = "CrossTVVertical";
    public const string CanvasTemplateName = "CanvasTemplate";
    public const string PanelName = "CrossAds";
    public const string ConnectInternet = "Connect Internet!";
    const float RevealSeconds = 0.35f;

    public VideoPlayer videoPlayer = null!;
    public GameObject? tv;
    public GameObject? obcrossinstall;
    public CanvasGroup? tvcg;
    public CrossAdsPanel? crossAdsPanel;
    public Text? txtShowName;
    /// <summary>The entry on show; none until one has been shown.</summary>
    public AdsInfor? input;

    public override void Start()
    {
        videoPlayer = GetComponent<VideoPlayer>() ?? gameObject.AddComponent<VideoPlayer>();
        videoPlayer.isLooping = true;
        videoPlayer.targetTexture = scene.resources.Load<Texture>(TvTextureName);
        var canvasTemplate = scene.resources.Load<GameObject>(CanvasTemplateName);
        var panelTemplate = scene.resources.Load<GameObject>(PanelName);
        // A scene made without the promotion's assets (the catalogue alone) has no panel.
        if (canvasTemplate == null && panelTemplate == null && videoPlayer.targetTexture == null) return;
        if (canvasTemplate == null || panelTemplate == null || videoPlayer.targetTexture == null)
        {
            scene.log.Error($"The promotion panel cannot be made: \"{TvTextureName}\", \"{CanvasTemplateName}\" or \"{PanelName}\" is missing");
            return;
        }
        var canvas = Instantiate(canvasTemplate, transform);
        if (canvas.GetComponent<Canvas>() is { } c) c.worldCamera = scene.mainCamera;
        crossAdsPanel = Instantiate(panelTemplate, canvas.transform).GetComponent<CrossAdsPanel>();
        if (crossAdsPanel == null)
        {
            scene.log.Error($"\"{PanelName}\" carries no promotion panel");
            return;
        }
        scene.log.Info("Cross-promotion panel created");
        tv = crossAdsPanel.tv;
        txtShowName = crossAdsPanel.txtShowName;
        obcrossinstall = crossAdsPanel.obcrossinstall;
        tvcg = tv.GetComponent<CanvasGroup>();
        tv.GetComponent<Image>()?.SetNativeSize();
        tv.transform.localScale = Vector3.Zero;
        if (tvcg != null) tvcg.alpha = 0f;
        HideAds();
    }

    /// <summary>Places the panel in <paramref name="containter"/> and, when a cached entry is there, reveals its
    /// video after <paramref name="delay"/> seconds.</summary>
    public void ShowCrossAds(RectTransform containter, float delay)
    {
        containter.SetAsLastSibling();
        if (crossAdsPanel == null || tv == null) return;
        crossAdsPanel.OnClickCross = LoadLinkGame;
        var panel = crossAdsPanel.transform;
        panel.SetParent(containter, worldPositionStays: true);
        panel.localPosition = Vector3.Zero;
        panel.localRotation = Quaternion.Identity;
        // The slot follows the window: the card scales down to fit it.
        crossAdsPanel.GetComponent<ScaleToFitParent>()?.Fit();
        // A reveal still running from an earlier show would undo the reset.
        scene.tweens.Kill(tv.transform);
        if (tvcg != null) scene.tweens.Kill(tvcg);
        tv.transform.localScale = Vector3.Zero;
        if (tvcg != null) tvcg.alpha = 0f;
        tv.transform.localPosition = Vector3.Zero;
        if (crossAdsPanel.txtStill != null) crossAdsPanel.txtStill.gameObject.SetActive(false);
        crossAdsPanel.gameObject.SetActive(true);

        var candidates = new List<AdsInfor>();
        foreach (int index in StoredRecordIndexes())
            if (AdsInfo_Load(index) is { } record && File.Exists(GetCachePath(record))) candidates.Add(record);
        if (candidates.Count == 0) return;
        input = candidates[scene.random.Next(0, candidates.Count)];
        string path = GetCachePath(input);
        if (!File.Exists(path)) return;
        videoPlayer.url = path;
        Delay(Reveal, delay);
    }

    /// <summary>The indexes below <see cref="CrossAdsTotal"/> that hold a record, in order. Walks the keys that are
    /// stored rather than every index up to the total, which is only a number in the store and may be huge.</summary>
    List<int> StoredRecordIndexes()
    {
        int total = CrossAdsTotal;
        var indexes = new List<int>();
        foreach (string key in scene.prefs.Keys)
        {
            if (!key.StartsWith(CROSS_INFO, StringComparison.Ordinal)) continue;
            if (!int.TryParse(key.AsSpan(CROSS_INFO.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) continue;
            // Only the key the record is read from ("adsInfor7", not "adsInfor07").
            if (index < total && key == CROSS_INFO + index.ToString(CultureInfo.InvariantCulture)) indexes.Add(index);
        }
        indexes.Sort();
        return indexes;
    }

    void Reveal()
    {
        if (tv == null || crossAdsPanel == null) return;
        obcrossinstall?.SetActive(true);
        tv.SetActive(true);
        scene.tweens.Scale(tv.transform, Vector3.One, RevealSeconds).SetEase(crossAdsPanel.curveIn);
        if (tvcg != null) scene.tweens.Fade(tvcg, 1f, RevealSeconds).SetEase(Ease.InQuad);
        // A reveal that comes after the popup closed starts no decoder behind the hidden panel.
        if (crossAdsPanel.gameObject.activeSelf) videoPlayer.Play();
        if (txtShowName != null) txtShowName.text = input?.NameGame ?? "";
    }

    /// <summary>Hides the panel, its screen and its call to action, and stops the video's decoder.</summary>
    public void HideAds()
    {
        if (crossAdsPanel == null) return;
        crossAdsPanel.gameObject.SetActive(false);
        tv?.SetActive(false);
        obcrossinstall?.SetActive(false);
        videoPlayer.Stop();
    }

    /// <summary>The panel's press: opens the shown game's page, or asks the player to connect when offline.</summary>
    public void LoadLinkGame()
    {
        if (!(scene.services.reachability?.isReachable ?? false))
        {
            if (txtShowName != null) txtShowName.text = ConnectInternet;
            return;
        }
        if (input == null) return;
        string link = input.GameUrl ?? "";
        // The link comes from the catalogue: only web pages are opened, never files or other schemes.
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            scene.log.Error($"Not opening the promoted game's link \"{link}\": only http and https addresses are opened");
            return;
        }
        scene.services.links?.Open(uri.AbsoluteUri);
        HideAds();
    }

    /// <summary>Runs <paramref name="OnDone"/> once after <paramref name="time"/> seconds of game time, on the
    /// animation clock; nothing cancels it.</summary>
    public void Delay(Action OnDone, float time) => scene.tweens.Value(0f, 1f, time, _ => { }).OnComplete(OnDone);

    /// <summary>When the video cannot play (no decoder, a broken file) and no poster of it was kept, the screen shows
    /// the game's name instead.</summary>
    void ShowStillWhenVideoFails()
    {
        var still = crossAdsPanel?.txtStill;
        if (still == null || tv == null || !tv.activeInHierarchy || still.gameObject.activeSelf || videoPlayer?.error == null || videoPlayer.showingPoster) return;
        still.text = input?.NameGame ?? "";
        still.gameObject.SetActive(true);
    }
}
