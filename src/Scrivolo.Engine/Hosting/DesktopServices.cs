using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Video;

namespace Scrivolo.Engine.Hosting;

/// <summary>
/// The one place that chooses the services a game runs on outside tests: each one a host has not set is made here,
/// from the build's settings. The desktop program leaves them all to it; the headless host sets its scripted ones
/// and leaves here only those a test sets to null. Main thread, at start-up, before the scene is built.
/// </summary>
public static class DesktopServices
{
    /// <summary>Fills in the missing services; returns those it made that must be closed at exit (after the scene).</summary>
    public static List<IDisposable> Fill(HostServices s)
    {
        var owned = new List<IDisposable>();
        s.links ??= new SystemLinkOpener(s.log, s.dataDir, s.cacheDir);
        var settings = s.settings ??= DeploymentSettings.Load(s.content, s.log);
        s.reachability ??= new InterfaceReachability(settings.networkReachable);
        s.downloader ??= Owned(new HttpDownloader(TimeSpan.FromSeconds(settings.downloadTimeoutSeconds), settings.downloadMaxBytes), owned);
        s.videoPlayers ??= () => new FfmpegVideoPlayer(s.log);
        var (publisher, config) = PublisherServices.Addresses(s, settings);
        s.remoteConfig ??= Owned(new HttpRemoteConfig(config, s.prefs, s.log, s.mainThread.Enqueue), owned);
        s.messaging ??= Owned(new SseMessaging(publisher, s.prefs, s.log), owned);
        s.dependencies ??= new PublisherDependencyChecker(publisher, s.dataDir);
        if (s.analytics == null && s.analyticsEnabled && settings.analyticsEnabled)
            s.analytics = Owned(new StoreAndForwardAnalytics(Path.Combine(s.dataDir, StoreAndForwardAnalytics.FileName), publisher, s.log), owned);
        s.social ??= new LocalSocialSdk(s.log);
        s.adsOn ??= surface => new HouseAdNetwork(settings.ads, surface, s.log);
        return owned;
    }

    static T Owned<T>(T service, List<IDisposable> owned) where T : IDisposable
    {
        owned.Add(service);
        return service;
    }
}
