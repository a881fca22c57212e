using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Logging;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Where the publisher's services are: remote configuration over HTTP, messaging over server-sent events, their
/// dependency check, and analytics sent to the publisher (made in <see cref="DesktopServices"/>). The address comes
/// from the host (the command line), else the settings; one that is not an absolute http or https address is reported
/// and taken as none. Main thread, at start-up.
/// </summary>
public static class PublisherServices
{
    /// <summary>The publisher's address, and the remote configuration document's (its own, else the publisher's
    /// <c>v1/config</c>); null when there is none.</summary>
    public static (Uri? publisher, Uri? config) Addresses(HostServices s, DeploymentSettings settings)
    {
        Uri? publisher = Address(s.publisherUrl ?? settings.publisherUrl, "publisher", s.log);
        Uri? config = Address(s.remoteConfigUrl ?? settings.remoteConfigUrl, "remote configuration", s.log)
                      ?? (publisher == null ? null : new Uri(WithSlash(publisher), Scrivolo.Wire.PublisherRoutes.Config));
        return (publisher, config);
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
