using System.Collections;
using System.Globalization;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;

namespace Scrivolo.CrossPromo;

/// <summary>
/// The promotion of the maker's other games. This half keeps the material: it turns the catalogue text of remote
/// configuration into entries, stores each entry's record once its video is saved, and downloads the video of every
/// new or changed entry into the data folder, so the panel works offline from what earlier runs fetched.
/// Lives for the whole run; main thread, except <see cref="ExecuteOnMainThread"/>'s enqueue.
/// </summary>
public sealed partial class VQcrossinstall : Component
{
    public static VQcrossinstall? instance;
    public readonly MainThreadQueue ExecuteOnMainThread = new();
    /// <summary>Prefix of the keys of stored records: "adsInfor0", "adsInfor1", …</summary>
    public const string CROSS_INFO = "adsInfor";
    public const string CrossTotalKey = "CROSS_TOTAL";
    /// <summary>Entries parsed from this run's catalogue; only appended to.</summary>
    public readonly List<AdsInfor> listCrossInfo = new();

    /// <summary>A video being written is named after its cache file plus this, until it is complete.</summary>
    public const string PartialSuffix = ".download";
    /// <summary>Downloads running at once; the others wait their turn, so a long catalogue opens only a few
    /// connections.</summary>
    public const int MaxDownloadsAtOnce = 4;
    int downloadsRunning;
    readonly CancellationTokenSource quitting = new();

    public override void Awake()
    {
        if (instance != null && instance != this && !instance.isDestroyed)
        {
            scene.DontDestroyOnLoad(gameObject);
            gameObject.Destroy();
            return;
        }
        instance = this;
        scene.DontDestroyOnLoad(gameObject);
        RemovePartialDownloads();
    }

    public override void Update()
    {
        ExecuteOnMainThread.Drain(scene.log);
        ShowStillWhenVideoFails();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        quitting.Cancel();
    }

    /// <summary>Takes the catalogue text of remote configuration; the update runs at the next frame step.</summary>
    public void InitCrossAds(string value)
    {
        scene.log.Info("InitCrossAds");
        ExecuteOnMainThread.Enqueue(() => UpdateCatalogue(value));
    }

    /// <summary>Number of entries of the last catalogue that was read without error ("CROSS_TOTAL").</summary>
    public int CrossAdsTotal
    {
        get => scene.prefs.GetInt(CrossTotalKey, 0);
        set => scene.prefs.SetInt(CrossTotalKey, value);
    }

    /// <summary>The record stored at <paramref name="index"/>, or null when there is none or it cannot be read.</summary>
    public AdsInfor? AdsInfo_Load(int index)
    {
        string json = scene.prefs.GetString(CROSS_INFO + index.ToString(CultureInfo.InvariantCulture), "");
        if (json.Length == 0) return null;
        try
        {
            return AdsInfor.FromJson(json);
        }
        catch (System.Text.Json.JsonException)
        {
            scene.log.Error("cant load Ads infor");
            return null;
        }
    }

    public void AdsInfor_Save(AdsInfor adsInfor, int index)
    {
        scene.prefs.SetString(CROSS_INFO + index.ToString(CultureInfo.InvariantCulture), adsInfor.ToJson());
        scene.prefs.Save();
    }

    /// <summary>The data folder followed by "/cache{0}.mp4", {0} still to be replaced by an entry's id.</summary>
    public string videoCachePath => scene.services.dataDir + "/cache{0}.mp4";

    public string GetCachePath(AdsInfor adsInfor) => string.Format(CultureInfo.InvariantCulture, videoCachePath, adsInfor.ID);

    /// <summary>Reads the catalogue ("id-video-link-name" entries joined by ";") and fetches what changed. A broken
    /// entry ends it before anything is stored or fetched.</summary>
    void UpdateCatalogue(string value)
    {
        if (string.IsNullOrEmpty(value)) return;
        string[] entries = value.Split(';');
        for (int n = 0; n < entries.Length; n++)
        {
            var entry = ParseEntry(entries[n], n);
            if (entry == null) return;
            listCrossInfo.Add(entry);
        }
        if (listCrossInfo.Count > 0) CrossAdsTotal = listCrossInfo.Count;
        for (int i = 0; i < listCrossInfo.Count; i++)
        {
            var entry = listCrossInfo[i];
            var stored = AdsInfo_Load(i);
            string path = GetCachePath(entry);
            if (stored != null && stored.ID == entry.ID && File.Exists(path)) continue;
            if (File.Exists(path)) File.Delete(path);
            StartCoroutine(DownloadVideo(entry, i));
        }
    }

    AdsInfor? ParseEntry(string entry, int n)
    {
        string[] fields = entry.Split('-');
        if (!int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
        {
            scene.log.Error($"Catalogue entry {n + 1} (\"{entry}\") does not start with a whole number; the catalogue is not used");
            return null;
        }
        if (fields.Length < 4)
        {
            scene.log.Error($"Catalogue entry {n + 1} (\"{entry}\") has {fields.Length} of its 4 fields; the catalogue is not used");
            return null;
        }
        return new AdsInfor(id, fields[1], fields[2], fields[3]);
    }

    /// <summary>The download of an entry's video, not yet started: the caller starts it on this component. The bytes
    /// go to a partial file beside the cache file, which takes the cache file's name only once it is complete; then
    /// the record is stored.</summary>
    public IEnumerator DownloadVideo(AdsInfor adsInfor, int index)
    {
        if (adsInfor?.videoUrl == null) yield break;
        while (downloadsRunning >= MaxDownloadsAtOnce) yield return null;
        downloadsRunning++;
        try
        {
            string url = adsInfor.videoUrl;
            var downloader = scene.services.downloader ?? throw new InvalidOperationException("the host offers no downloader");
            scene.log.Info("Downloading!" + url);
            string path = GetCachePath(adsInfor);
            string partial = $"{path}.{Guid.NewGuid():N}{PartialSuffix}";
            var token = quitting.Token;
            var transfer = Task.Run(() => downloader.Download(url, partial, token), token);
            while (!transfer.IsCompleted) yield return null;
            var result = transfer.IsCompletedSuccessfully ? transfer.Result : DownloadResult.Failed("Request cancelled");
            if (result.ok && !LooksLikeMp4(partial)) result = DownloadResult.Failed("the body is not an mp4 video");
            if (!result.ok)
            {
                AtomicFile.TryDelete(partial);
                scene.log.Error("download error" + result.error);
                yield break;
            }
            try
            {
                // Replaces the old file in one step: the cache name never holds half a video.
                AtomicFile.MoveOver(partial, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                scene.log.Error($"Cannot save the video {path}: {e.Message}");
                yield break;
            }
            AdsInfor_Save(adsInfor, index);
            scene.log.Info("File Saved!");
        }
        finally
        {
            // A slot is given back however the download ends.
            downloadsRunning--;
        }
    }

    /// <summary>An mp4 file starts with its "ftyp" box.</summary>
    static bool LooksLikeMp4(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[8];
            return f.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8 && head[4..].SequenceEqual("ftyp"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Partial files left by a run that ended mid-download.</summary>
    void RemovePartialDownloads()
    {
        string dir = scene.services.dataDir;
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.EnumerateFiles(dir, "cache*.mp4.*" + PartialSuffix))
        {
            if (AtomicFile.TryDelete(f)) scene.log.Info($"Removed the unfinished download {Path.GetFileName(f)}");
        }
    }
}
