/*
 * Sends a running publisher the requests and commands a client or operator would, and compares the
 * answers with what was stored. The HTTP tests build their requests with Request; the command-line
 * tests call Program.Run in this process with string writers, so exit code, output and errors can
 * be read without starting another process. Stored messages are read from the server's backends,
 * and event counts from the analytics database file, which is open in the running server at the
 * time.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Scrivolo.Engine.Services;
using Scrivolo.Publisher;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Tools;

/// <summary>The publisher's server refuses what it cannot take, keeps each analytics row once, and its command line
/// pushes and counts.</summary>
public class PublisherServerTests
{
    /// <summary>
    /// Token and body are both optional, so a case can leave out just the part whose absence it
    /// tests.
    /// </summary>
    static HttpRequestMessage Request(HttpMethod method, string url, string? token = null, string? json = null)
    {
        var r = new HttpRequestMessage(method, url);
        if (token != null) r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) r.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return r;
    }

    [Fact]
    public async Task Requests_it_cannot_take_get_their_status()
    {
        await using var publisher = await TestPublisher.Start();
        using var http = new HttpClient();
        string token = SseMessaging.NewToken();
        // The cases are sent in this order against one server, and the order matters: the stream
        // asked for with a good token gets 403 because that token has not subscribed yet, and the
        // last case then subscribes it. A missing or malformed token gives 401. The last case also
        // shows that the token was good in the refused subscribes above it.
        var cases = new (HttpRequestMessage request, HttpStatusCode status)[]
        {
            (Request(HttpMethod.Get, publisher.url + "v1/messaging/stream"), HttpStatusCode.Unauthorized),
            (Request(HttpMethod.Get, publisher.url + "v1/messaging/stream", "short"), HttpStatusCode.Unauthorized),
            (Request(HttpMethod.Get, publisher.url + "v1/messaging/stream", token), HttpStatusCode.Forbidden),
            (Request(HttpMethod.Post, publisher.url + "v1/messaging/subscribe", token, """{"topic":"a b"}"""), HttpStatusCode.BadRequest),
            (Request(HttpMethod.Post, publisher.url + "v1/messaging/subscribe", token, "not json"), HttpStatusCode.BadRequest),
            (Request(HttpMethod.Post, publisher.url + "v1/messaging/subscribe", null, """{"topic":"t"}"""), HttpStatusCode.Unauthorized),
            (Request(HttpMethod.Post, publisher.url + "v1/messaging/push", null, """{"data":{"n":1}}"""), HttpStatusCode.BadRequest),
            (Request(HttpMethod.Post, publisher.url + "v1/messaging/push", null, """{"link":"not a link"}"""), HttpStatusCode.BadRequest),
            (Request(HttpMethod.Post, publisher.url + "v1/analytics", null, """{"client":"c","rows":[{"id":1,"time":"t","kind":"other","name":"n","value":""}]}"""), HttpStatusCode.BadRequest),
            (Request(HttpMethod.Post, publisher.url + "v1/analytics", null, """{"client":"no spaces","rows":[]}"""), HttpStatusCode.BadRequest),
            (Request(HttpMethod.Post, publisher.url + "v1/messaging/subscribe", token, """{"topic":"t"}"""), HttpStatusCode.NoContent),
        };
        foreach (var (request, status) in cases)
        {
            using var response = await http.SendAsync(request);
            // Method, path and actual status go into the message, since a bare comparison would
            // not tell which case failed.
            Assert.True(status == response.StatusCode, $"{request.Method} {request.RequestUri!.AbsolutePath}: {response.StatusCode}, expected {status}");
        }
    }

    [Fact]
    public async Task A_batch_sent_again_adds_nothing()
    {
        await using var publisher = await TestPublisher.Start();
        using var http = new HttpClient();
        // One event and one property. Only the event is expected in the counts, so the property
        // row also checks that the two kinds are kept apart.
        const string Batch = """
            {"client":"abc123","rows":[{"id":1,"time":"2026-12-24T09:00:00.000Z","kind":"event","name":"LevelLoaded_01","value":""},
                                       {"id":2,"time":"2026-12-24T09:00:00.000Z","kind":"property","name":"LevelLoaded","value":"lvl_01"}]}
            """;
        for (int i = 0; i < 2; i++)
            (await http.SendAsync(Request(HttpMethod.Post, publisher.url + "v1/analytics", json: Batch))).EnsureSuccessStatusCode();
        // The count stays 1 after two sends, both of which succeed: a repeat is accepted and
        // ignored, so a client unsure of the first answer can send again.
        Assert.Equal([("LevelLoaded_01", 1L)], AnalyticsStore.EventCounts(publisher.analyticsDb));
    }

    [Fact]
    public async Task The_command_line_pushes_a_message_and_prints_the_counts()
    {
        await using var publisher = await TestPublisher.Start();
        var (output, errors) = (new StringWriter(), new StringWriter());
        // The value a=b=c is split at its first equals sign only, giving the key a and the value
        // b=c. The option may be repeated, and the pairs keep their order in the message.
        int pushed = await Program.Run(["push", "--server", publisher.url, "--title", "T", "--body", "B", "--data", "k=v", "--data", "a=b=c", "--topic", "news"], output, errors);
        int counted = await Program.Run(["stats", "--db", publisher.analyticsDb], output, errors);
        // Bad arguments give exit code 2, which sets them apart from the 1 of a push the server
        // refuses.
        int wrong = await Program.Run(["push", "--data", "no-equals-sign"], output, errors);
        Assert.Equal((0, 0, 2), (pushed, counted, wrong));
        var kept = Assert.Single(await publisher.server.backends.messages.ReadAfterAsync(["news"], 0));
        Assert.Equal("""{"notification":{"title":"T","body":"B"},"data":{"k":"v","a":"b=c"}}""", kept.json);
        // Nobody has a stream open, yet the push succeeds: the message is stored for streams that
        // come later.
        Assert.Matches(@"pushed message \d+ to news: 0 open streams", output.ToString());
        Assert.Contains("0  events in all", output.ToString());
    }

    [Fact]
    public async Task At_start_it_names_each_catalogue_video_it_cannot_find_and_how_to_make_the_demo_ones()
    {
        string folder = Directory.CreateTempSubdirectory("scrivolo-publisher-").FullName;
        string videos = Path.Combine(folder, "videos");
        Directory.CreateDirectory(videos);
        // One byte is enough, as only the presence of the file counts here. The other two videos
        // of the catalogue are left missing.
        File.WriteAllBytes(Path.Combine(videos, "level12.mp4"), [0]);
        var log = new ListLog();
        await using var publisher = await TestPublisher.Start(folder: folder, log: log, configure: c =>
        {
            c.videosDir = videos;
            c.catalogue = [new(1, "One", "https://a.example/one", "level5.mp4"), new(2, "Two", "https://a.example/two", "level12.mp4"),
                           new(3, "Three", "https://a.example/three", "level37.mp4")];
        });
        // Single demands one warning for all missing videos together, not one for each.
        var note = Assert.Single(log.lines, l => l.level == Microsoft.Extensions.Logging.LogLevel.Warning).text;
        Assert.Contains("level5.mp4, level37.mp4", note);
        // The file that exists must not be named, or the note would send the operator after a
        // video that is there.
        Assert.DoesNotContain("level12", note);
        Assert.Contains("demo-videos", note);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    [InlineData("serve --help")]
    public async Task Help_prints_the_usage_and_nothing_else(string args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        // The case "serve --help" becomes two arguments, and the help must win over the verb, or
        // the call would go on to serve and not return the usage.
        int code = await Program.Run(args.Split(' '), output, errors);
        Assert.Equal(0, code);
        Assert.StartsWith("Usage:", output.ToString());
        // Help that was asked for is no error, so it goes to the output with exit code 0.
        Assert.Equal("", errors.ToString());
    }
}
