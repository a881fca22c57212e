using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Svg;
using Scrivolo.Engine.Video;

namespace Scrivolo.Engine.Hosting;

/// <summary>What a host hands to the game: its backends, its store, its log and its folders.</summary>
public sealed class HostServices
{
    public required IRenderBackend renderer;
    /// <summary>Sound output; silent unless the host has a device.</summary>
    public IAudioBackend audio = new SilentAudio();
    /// <summary>Where analytics go; when not set, a file in the data folder.</summary>
    public IAnalytics? analytics;
    /// <summary>Opens links; when not set, the system's handler for web addresses and the game's own files.</summary>
    public ILinkOpener? links;
    /// <summary>Whether the internet can be reached; when not set, the machine's network interfaces.</summary>
    public INetworkReachability? reachability;
    /// <summary>Fetches files over HTTP; when not set, HttpClient with the settings' time-out and size cap.</summary>
    public IDownloader? downloader;
    /// <summary>Makes a video decoder for each video player; when not set, the machine's ffmpeg.</summary>
    public Func<IVideoPlayer>? videoPlayers;
    /// <summary>The ad network; when not set, the one <see cref="adsOn"/> makes once the scene has a surface for ads.</summary>
    public IAdNetwork? ads;
    /// <summary>Makes the ad network that shows its ads on the scene's own surface (the house ad network), for a host
    /// that brought no <see cref="ads"/>; the layout that builds the surface hands it over.</summary>
    public Func<IAdSurface, IAdNetwork>? adsOn;
    /// <summary>The social SDK; when not set, one that writes its reports to the log.</summary>
    public ISocialSdk? social;
    /// <summary>The build's settings; when not set, read from content/settings.json.</summary>
    public DeploymentSettings? settings;
    /// <summary>The publisher's address (from the command line); when not set, the settings' <c>publisherUrl</c>.</summary>
    public string? publisherUrl;
    /// <summary>The remote configuration document's own address; when not set, the settings' <c>remoteConfigUrl</c>,
    /// else <c>{publisher}/v1/config</c>.</summary>
    public string? remoteConfigUrl;
    /// <summary>False turns analytics off whatever the settings say (a command-line choice of the host).</summary>
    public bool analyticsEnabled = true;
    /// <summary>Remote configuration, messaging and their dependency check; when not set, the publisher's over HTTP.</summary>
    public IRemoteConfig? remoteConfig;
    public IMessaging? messaging;
    public IDependencyChecker? dependencies;
    /// <summary>Work that platform services hand to the main loop (from any thread); run at the start of each frame.</summary>
    public readonly MainThreadQueue mainThread = new();
    public required IPreferenceStore prefs;
    public required ILog log;
    public required ContentStore content;
    /// <summary>Persistent data folder (preference database, video cache, log).</summary>
    public required string dataDir;
    /// <summary>Temporary cache folder (the shared picture).</summary>
    public required string cacheDir;
    /// <summary>Rasterised art kept between starts (under the cache folder); none when null (the headless host).</summary>
    public RasterCache? rasters;
}
