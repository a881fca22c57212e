using System.Diagnostics;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Storage;
using Scrivolo.Services;

namespace Scrivolo.Tests.Support;

/// <summary>A scene holding the services component on the headless host, with the real publisher services (or the
/// host's scripted ones), and waiting in real time for what comes from other threads.</summary>
static class ServiceScene
{
    public const string Topic = "com.scrivolo.game";

    /// <param name="publisher">The publisher's address for the game, or null for none.</param>
    /// <param name="cross">Put the promotion component in the scene too (it logs "InitCrossAds" when handed a catalogue).</param>
    /// <param name="scripted">Keep the host's scripted remote configuration and dependency check.</param>
    public static HeadlessHost Start(string? publisher, MemoryPreferenceStore? prefs = null, bool cross = true,
        Action<HostServices>? configure = null, int instances = 1, bool scripted = false, string topic = Topic)
    {
        GlobalVariable.timerad = GlobalVariable.DefaultTimerad;
        var host = new HeadlessHost(s =>
        {
            for (int i = 0; i < instances; i++)
            {
                var sc = s.CreateObject("ServiceControl").AddComponent<ServiceControl>();
                sc.topic = topic;
            }
            if (cross) s.CreateObject("CrossPromo").AddComponent<Scrivolo.CrossPromo.VQcrossinstall>();
        }, prefs, configure: s =>
        {
            if (!scripted)
            {
                s.remoteConfig = null;
                s.dependencies = null;
            }
            s.publisherUrl = publisher;
            configure?.Invoke(s);
        });
        host.StepFrames();
        return host;
    }

    /// <summary>Steps frames (about 200 a second of real time) until the condition holds; false after
    /// <paramref name="seconds"/> of real time.</summary>
    public static bool WaitFor(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.StepFrames();
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>Waits for a line (info or error) with this text.</summary>
    public static bool WaitForLine(this HeadlessHost host, string text, double seconds = 10) =>
        host.WaitFor(() => host.log.lines.Any(l => l.text == text), seconds);

    /// <summary>How many catalogues the promotion component was handed.</summary>
    public static int Handed(this HeadlessHost host) => host.log.infos.Count(l => l == "InitCrossAds");

    /// <summary>Every line's text, info and error, in order.</summary>
    public static List<string> Texts(this HeadlessHost host) => host.log.lines.Select(l => l.text).ToList();

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }
}
