using Scrivolo.CrossPromo;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Svg;
using Scrivolo.Layout;
using Scrivolo.Game;

namespace Scrivolo.Tests.CrossPromo;

/// <summary>
/// One run of the game's promotion component on its own scene, with a data folder and a store that a later run can
/// take over (as a restart would), real HTTP downloads and a scripted network and video player.
/// </summary>
sealed class CrossPromoRig : IDisposable
{
    public readonly GameHost host;
    public readonly MemoryLog log = new();
    public readonly IPreferenceStore prefs;
    public readonly string dataDir;
    public readonly ScriptedReachability reachability = new();
    public readonly List<ScriptedVideoPlayer> players = new();
    public readonly RecordingLinkOpener links = new();
    public VQcrossinstall cross = null!;
    /// <summary>Players made from now on find no decoder on the machine.</summary>
    public bool decoderMissing;

    public CrossPromoRig(string dataDir, IPreferenceStore? prefs = null, double timeoutSeconds = 10, long maxBytes = HttpDownloader.DefaultMaxBytes,
        Action<Scene>? build = null)
    {
        this.dataDir = dataDir;
        this.prefs = prefs ?? new MemoryPreferenceStore();
        Directory.CreateDirectory(dataDir);
        var services = new HostServices
        {
            renderer = new RecordingRenderer(),
            prefs = this.prefs,
            log = log,
            content = LevelFiles.FindContent(),
            dataDir = dataDir,
            cacheDir = Path.Combine(dataDir, "cache"),
            links = links,
            analytics = new RecordingAnalytics(),
            reachability = reachability,
            downloader = new HttpDownloader(TimeSpan.FromSeconds(timeoutSeconds), maxBytes),
            videoPlayers = () => { var p = new ScriptedVideoPlayer { missing = decoderMissing }; players.Add(p); return p; },
        };
        host = new GameHost(services, build ?? (s => CrossAdsLayout.Build(s, ThemeFor(s))), DesktopServices.Fill(services));
        cross = VQcrossinstall.instance!;
    }

    public Scene scene => host.scene;

    /// <summary>The game's look, with its interface art, for a scene of a test's own.</summary>
    public static Theme ThemeFor(Scene s)
    {
        var loader = new SvgSpriteLoader(s.services.content, MainScene.UiFolder, () => 1f);
        s.resources.AddLoader(loader.Load);
        return new Theme(s.resources.LoadFont(MainScene.FontName), new InterfaceArt(s, loader));
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Frame(1.0 / 60, default);
    }

    /// <summary>Steps frames (with real waits, since downloads run on the network) until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public int Count(string line) => log.lines.Count(l => l.text == line);
    public int CountStarting(string prefix) => log.lines.Count(l => l.text.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Every download that started has ended (saved or failed).</summary>
    public bool DownloadsDone() => CountStarting("Downloading!") == Count("File Saved!") + CountStarting("download error") + CountStarting("Cannot save");

    public string CachePath(int id) => Path.Combine(dataDir, $"cache{id}.mp4");

    public void Dispose() => host.Dispose();

    /// <summary>Bytes that pass for an mp4 file: an "ftyp" box, then filler that tells files apart.</summary>
    public static byte[] FakeMp4(string tag, int size = 64)
    {
        var b = new byte[size];
        b[3] = 24;
        "ftypisom"u8.CopyTo(b.AsSpan(4));
        System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(b.AsSpan(12));
        return b;
    }
}
