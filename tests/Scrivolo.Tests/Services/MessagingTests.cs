/*
 * Checks push messages end to end: JSON goes into a running publisher and the assertions read the
 * log of a headless host that listens to it. Apart from the test of missing dependencies, the
 * tests start with Subscribed, which returns once the publisher counts one open stream, then call
 * Push and wait for the last line they expect. That wait comes before any exact comparison or
 * check for absence, because delivery is asynchronous. A MemoryPreferenceStore handed to two hosts
 * in turn plays the part of a restart, since the token is kept there.
 */
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Services;

/// <summary>Push messages from the real publisher over server-sent events, as the game's log shows them.</summary>
public class MessagingTests
{
    /// <summary>
    /// Posts the message through the publisher's HTTP route. The response body doubles as the
    /// assertion's failure text, so a refused push shows the publisher's answer. The path is
    /// appended directly because the publisher's url ends with a slash.
    /// </summary>
    static async Task<string> Push(TestPublisher publisher, string json)
    {
        using var http = new HttpClient();
        var response = await http.PostAsync(publisher.url + "v1/messaging/push", new StringContent(json, System.Text.Encoding.UTF8, "application/json"));
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, body);
        return body;
    }

    /// <summary>The lines from "Received a new message" on.</summary>
    static List<string> MessageLines(HeadlessHost host)
    {
        var texts = host.Texts();
        int at = texts.IndexOf("Received a new message");
        // An empty list means no message came. Drop lines are filtered out because a reconnect can
        // fall between two message lines and would upset an exact comparison. Anything else logged
        // after the first message stays in the list and makes such a comparison fail.
        return at < 0 ? [] : texts.Skip(at).Where(t => !t.StartsWith("Messaging stream dropped")).ToList();
    }

    /// <summary>
    /// Starts a host and waits for both sides: the client's log says the subscription completed,
    /// and the publisher counts exactly one open stream. A test that pushed after the first wait
    /// alone could send before the stream is listening. The caller owns the returned host and
    /// disposes it.
    /// </summary>
    static HeadlessHost Subscribed(TestPublisher publisher, MemoryPreferenceStore? prefs = null, Action<HostServices>? configure = null)
    {
        var host = ServiceScene.Start(publisher.url, prefs, configure: configure);
        Assert.True(host.WaitForLine("SubscribeAsync completed"));
        Assert.True(host.WaitFor(() => publisher.server.messages.openStreams == 1));
        return host;
    }

    [Fact]
    public async Task A_pushed_message_is_logged_line_by_line_and_the_token_never()
    {
        await using var publisher = await TestPublisher.Start();
        var prefs = new MemoryPreferenceStore();
        using var host = Subscribed(publisher, prefs);
        Assert.True(host.WaitForLine("Received Registration Token: "));
        Assert.Contains("Messaging initialized", host.log.infos);
        Assert.True(host.WaitForLine("RequestPermissionAsync completed"));

        await Push(publisher, """
            {"notification":{"title":"New levels","body":"Ten more"},"from":"Scrivolo team","link":"https://scrivolo.example/news",
             "data":{"level":"12","kind":"news"}}
            """);
        // This is the last line of the message, so once it is there the whole message can be
        // compared in order.
        Assert.True(host.WaitForLine("  kind: news"));
        Assert.Equal(["Received a new message", "title: New levels", "body: Ten more", "from: Scrivolo team",
            "link: https://scrivolo.example/news", "data:", "  level: 12", "  kind: news"], MessageLines(host));

        string token = prefs.GetString(SseMessaging.TokenKey);
        // 32 bytes are 256 bits; at 6 bits a character that takes 43 characters without padding.
        // Mapping '-' and '_' back to '+' and '/' and adding one '=' gives the 44 characters of
        // standard Base64 that the decoder needs.
        Assert.Equal(43, token.Length);
        Assert.Equal(32, Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length);
        Assert.DoesNotContain(host.log.lines, l => l.text.Contains(token));
        // The first 12 characters are looked for as well, so a shortened token in the log would
        // also fail the test.
        Assert.DoesNotContain(host.log.lines, l => l.text.Contains(token[..12]));
    }

    /// <summary>
    /// With no notification, sender or link in the message, their lines are left out altogether
    /// rather than logged empty.
    /// </summary>
    [Fact]
    public async Task A_data_only_message_logs_only_its_data()
    {
        await using var publisher = await TestPublisher.Start();
        using var host = Subscribed(publisher);
        await Push(publisher, """{"data":{"a":"1","b":"two words"}}""");
        Assert.True(host.WaitForLine("  b: two words"));
        Assert.Equal(["Received a new message", "data:", "  a: 1", "  b: two words"], MessageLines(host));
    }

    [Fact]
    public async Task An_event_that_is_not_a_message_is_skipped_and_the_stream_kept()
    {
        await using var publisher = await TestPublisher.Start();
        using var host = Subscribed(publisher);
        // These two go straight to the publisher's message service instead of through the HTTP
        // route, so text that is no message reaches the stream. The first does not parse as JSON;
        // the second parses but is an array, not an object.
        await publisher.server.messages.PushAsync(ServiceScene.Topic, "this is { not JSON");
        await publisher.server.messages.PushAsync(ServiceScene.Topic, "[1, 2]");
        await Push(publisher, """{"notification":{"title":"after","body":"b"}}""");
        // The valid message was pushed last, so its title in the log shows that the client went on
        // reading after the two bad events.
        Assert.True(host.WaitForLine("title: after"));
        Assert.Equal(2, host.log.errors.Count(e => e.StartsWith("Messaging: skipped an event that is not a message")));
        Assert.Equal(1, host.log.infos.Count(l => l == "Received a new message"));
        Assert.Equal(1, publisher.server.messages.openStreams);
    }

    [Fact]
    public async Task A_dropped_stream_comes_back_with_what_was_sent_meanwhile_exactly_once()
    {
        await using var publisher = await TestPublisher.Start();
        var prefs = new MemoryPreferenceStore();
        using var host = Subscribed(publisher, prefs);
        await Push(publisher, """{"data":{"n":"1"}}""");
        Assert.True(host.WaitForLine("  n: 1"));

        // Messages 2 and 3 are pushed right after the cut, when the client may still be waiting to
        // reconnect. Message 4 follows once 3 has been heard, to show that the new stream carries
        // on.
        publisher.server.DropStreams();
        await Push(publisher, """{"data":{"n":"2"}}""");
        await Push(publisher, """{"data":{"n":"3"}}""");
        Assert.True(host.WaitForLine("  n: 3"));
        await Push(publisher, """{"data":{"n":"4"}}""");
        Assert.True(host.WaitForLine("  n: 4"));
        // Extra frames give a repeated message the chance to be logged before the list is
        // compared. The exact list then rules out loss, repeats and a changed order at once.
        host.StepFrames(10);

        Assert.Equal(["  n: 1", "  n: 2", "  n: 3", "  n: 4"], host.Texts().Where(t => t.StartsWith("  n: ")));
        Assert.Single(host.log.infos, l => l.StartsWith("Messaging stream dropped (the publisher closed it); reconnecting in "));
        Assert.DoesNotContain(host.log.lines, l => l.text.Contains(prefs.GetString(SseMessaging.TokenKey)));
    }

    [Fact]
    public async Task A_stream_that_stays_silent_is_opened_again()
    {
        // Heartbeats far apart: the client's idle watch gives up first and reconnects, and nothing is lost.
        await using var publisher = await TestPublisher.Start(heartbeatSeconds: 600);
        var prefs = new MemoryPreferenceStore();
        // Replaces the host's messaging with a client that gives up after 0.4 s of silence, far
        // sooner than the 600 s heartbeat. It shares the host's log, where the test looks for the
        // drop line, and the test disposes it itself at the end.
        using var host = Subscribed(publisher, prefs, s => s.messaging = new SseMessaging(new Uri(publisher.url), prefs, s.log, idleTimeout: TimeSpan.FromSeconds(0.4)));
        Assert.True(host.WaitFor(() => host.log.infos.Any(l => l.StartsWith("Messaging stream dropped (nothing came for"))));
        await Push(publisher, """{"data":{"n":"after"}}""");
        Assert.True(host.WaitForLine("  n: after"));
        (host.host.services.messaging as IDisposable)!.Dispose();
    }

    [Fact]
    public async Task After_the_publisher_restarts_the_game_subscribes_again_and_hears_new_messages()
    {
        var first = await TestPublisher.Start();
        string url = first.url;
        using var host = Subscribed(first);
        await Push(first, """{"data":{"n":"before"}}""");
        Assert.True(host.WaitForLine("  n: before"));
        await first.DisposeAsync();

        // The second publisher must listen on the address of the first, because the client keeps
        // reconnecting to the one it was given. The address is therefore saved before the first is
        // disposed.
        await using var second = await TestPublisher.Start(listen: url.TrimEnd('/'));
        Assert.True(host.WaitFor(() => second.server.messages.openStreams == 1, 15));
        await Push(second, """{"data":{"n":"after"}}""");
        Assert.True(host.WaitForLine("  n: after"));
        Assert.Contains(host.log.infos, l => l.StartsWith("Messaging stream dropped (the publisher had forgotten the subscription; subscribed again)"));
    }

    [Fact]
    public async Task Messages_after_a_restart_come_once_to_the_same_token()
    {
        await using var publisher = await TestPublisher.Start();
        var prefs = new MemoryPreferenceStore();
        string token;
        // The block disposes the first host before the second starts, since Subscribed waits for
        // exactly one open stream. Both hosts use the same store, which is how the token survives.
        using (var first = Subscribed(publisher, prefs))
        {
            token = prefs.GetString(SseMessaging.TokenKey);
            await Push(publisher, """{"data":{"run":"first"}}""");
            Assert.True(first.WaitForLine("  run: first"));
        }
        using var second = Subscribed(publisher, prefs);
        Assert.Equal(token, prefs.GetString(SseMessaging.TokenKey));
        await Push(publisher, """{"data":{"run":"second"}}""");
        Assert.True(second.WaitForLine("  run: second"));
        // Checked after the second message has arrived; before that, the absence of the first
        // would prove nothing.
        Assert.DoesNotContain("  run: first", second.Texts());
    }

    [Fact]
    public async Task A_destroyed_component_hears_no_more_messages()
    {
        await using var publisher = await TestPublisher.Start();
        using var host = Subscribed(publisher);
        ServiceControl.Instance!.gameObject.Destroy();
        // The destruction takes effect when frames are stepped, and the static instance is cleared
        // by then. Pushing earlier could still find the component listening.
        host.StepFrames();
        Assert.Null(ServiceControl.mInstance);
        await Push(publisher, """{"data":{"n":"unheard"}}""");
        await Push(publisher, """{"data":{"n":"x"}}""");
        // The condition is never true, so this waits out its whole time limit and gives the
        // messages time to arrive if anything still listened. The result is deliberately not
        // asserted.
        host.WaitFor(() => false, 1.0);
        Assert.DoesNotContain("Received a new message", host.log.infos);
    }

    /// <summary>
    /// Each row holds a name for the failure text, a change to the host's services and the status
    /// expected from it. In the second row the data folder is a path where the test has put a file,
    /// so it cannot be used as a folder.
    /// </summary>
    public static TheoryData<string, Action<HostServices>, DependencyStatus> Unavailable => new()
    {
        { "no publisher, only a configuration address", _ => { }, DependencyStatus.UnavailableDisabled },
        { "a data folder that cannot be written", s => s.dataDir = Path.Combine(s.dataDir, "prefs-file-in-the-way"), DependencyStatus.UnavailablePermission },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public async Task Without_its_dependencies_messaging_stays_off_and_the_configuration_still_applies(string name, Action<HostServices> change, DependencyStatus status)
    {
        await using var publisher = await TestPublisher.Start([TestPublisher.Pair("adduration", "30")]);
        using var host = ServiceScene.Start(status == DependencyStatus.UnavailableDisabled ? null : publisher.url, configure: s =>
        {
            s.remoteConfigUrl = publisher.url + "v1/config";
            // Written before the change is applied: the second row then points dataDir at this
            // very file, and writing after that would look for a folder that does not exist.
            File.WriteAllText(Path.Combine(s.dataDir, "prefs-file-in-the-way"), "");
            change(s);
        });
        Assert.True(host.WaitForLine("adduration 30"), name);
        Assert.True(host.WaitForLine($"Could not resolve all messaging dependencies: {status}"), name);
        host.StepFrames(10);
        Assert.Equal(status, ServiceControl.Instance!.dependencyStatus);
        Assert.DoesNotContain(host.Texts(), t => t.StartsWith("Messaging initialized") || t.StartsWith("SubscribeAsync") || t.StartsWith("RequestPermission"));
        Assert.Equal(0, publisher.server.messages.openStreams);
        Assert.Equal(30f, GlobalVariable.timerad);
    }
}
