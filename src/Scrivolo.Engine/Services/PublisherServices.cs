using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Puts the publisher's services into a host's services where none is set: remote configuration over HTTP,
/// messaging over server-sent events, their dependency check, and analytics stored in the data folder and sent to
/// the publisher (unless the host's <see cref="HostServices.analyticsEnabled"/> or the settings' <c>analyticsEnabled</c>
/// turn them off). The address comes from the host (the command line), else the settings; one that is not an absolute
/// http or https address is reported and taken as none. Main thread, at start-up.
/// </summary>
public static class PublisherServices
{
    /// <summary>Fills in the missing services; returns those it made, to be closed at exit.</summary>
    public static List<IDisposable> Fill(HostServices s)
    {
        var made = new List<IDisposable>();
        var settings = s.settings ?? new DeploymentSettings();
        Uri? publisher = Address(s.publisherUrl ?? settings.publisherUrl, "publisher", s.log);
        Uri? config = Address(s.remoteConfigUrl ?? settings.remoteConfigUrl, "remote configuration", s.log)
                      ?? (publisher == null ? null : new Uri(WithSlash(publisher), Scrivolo.Wire.PublisherRoutes.Config));
        if (s.remoteConfig == null)
        {
            var rc = new HttpRemoteConfig(config, s.prefs, s.log, s.mainThread.Enqueue);
            s.remoteConfig = rc;
            made.Add(rc);
        }
        if (s.messaging == null)
        {
            var m = new SseMessaging(publisher, s.prefs, s.log);
            s.messaging = m;
            made.Add(m);
        }
        s.dependencies ??= new PublisherDependencyChecker(publisher, s.dataDir);
        if (s.analytics == null && s.analyticsEnabled && settings.analyticsEnabled)
        {
            var a = new StoreAndForwardAnalytics(Path.Combine(s.dataDir, StoreAndForwardAnalytics.FileName), publisher, s.log);
            s.analytics = a;
            made.Add(a);
        }
        return made;
    }

    /// <summary>The publisher's address as the services use it, or null when none or not usable.</summary>
    public static Uri? Address(string? text, string what, ILog log)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return u;
        log.Error($"The {what} address '{text}' is not an http or https address; the game runs without it");
        return null;
    }

    internal static Uri WithSlash(Uri u) => u.AbsoluteUri.EndsWith('/') ? u : new Uri(u.AbsoluteUri + "/");
}
