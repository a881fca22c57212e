/*
 * Tests how the remote configuration is fetched, throttled, parsed and applied. One group starts
 * the service scene and reads its log, the static GlobalVariable.timerad (15 until a configuration
 * changes it) and host.Handed(), the count of catalogues handed over; there the activation waits
 * in a queue until a frame runs it. The other group drives HttpRemoteConfig directly and passes a
 * => a(), so its queued actions run at once and no frames are needed. In both, a fetch only stores
 * a result, and ActivateFetched makes it visible to GetString. Throttle ends live in the
 * preference store, so a second client on the same store acts as a restart.
 */
using Scrivolo.Publisher;
using Scrivolo.Services;
using Scrivolo.Tests.Support;
using static Scrivolo.Tests.Support.TestPublisher;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Tests.Services;

/// <summary>The remote configuration fetched from the real publisher at start-up and applied on the main loop.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// FetchLog compares these whole and matches lines that end in a value, such as a key or a
    /// throttle end, by their prefix. Outcomes that no test expects, such as "Fetch canceled.", are
    /// listed too, so that they would show up in a failed comparison instead of being filtered
    /// away.
    /// </summary>
    static readonly string[] FetchLines = ["Fetching data...", "Fetch completed successfully!", "Fetch encountered an error.",
        "Fetch canceled.", "Latest Fetch call still pending.", "Fetch failed for unknown reason", "default roi"];

    /// <summary>The fetch's own lines (and the activation's), in order.</summary>
    static List<string> FetchLog(HeadlessHost host) =>
        host.Texts().Where(t => FetchLines.Contains(t) || t.StartsWith("Fetch throttled until ") || t.StartsWith("adduration") || t.StartsWith("ad_inhouse")).ToList();

    [Fact]
    public async Task A_served_configuration_is_applied_in_a_later_frame_on_the_main_loop()
    {
        await using var publisher = await TestPublisher.Start([Pair("adduration", "30"), Pair("ad_inhouse", "catalogue text")]);
        using var host = ServiceScene.Start(publisher.url);
        var control = ServiceControl.Instance!;

        // The completion only queues the activation: until a frame drains it nothing is applied.
        Assert.True(SpinWait.SpinUntil(() => host.log.infos.Contains("Fetch completed successfully!") && control.ExecuteOnMainThread.Count == 1, 10_000));
        // The spin above polls without stepping frames, so the activation is still queued here:
        // the fetch has succeeded, yet the interval is the built-in 15 and no catalogue was handed
        // over.
        Assert.Equal(15f, GlobalVariable.timerad);
        Assert.Equal(0, host.Handed());

        host.StepFrames();
        Assert.Equal(30f, GlobalVariable.timerad);
        Assert.Equal(1, host.Handed());
        // The two keys are logged in the order the publisher was given them.
        Assert.Equal(["Fetching data...", "Fetch completed successfully!", "adduration 30", "ad_inhouse catalogue text"], FetchLog(host));
        Assert.Equal(1, publisher.server.ConfigRequests);
    }

    [Fact]
    public async Task An_empty_catalogue_is_logged_and_not_handed_over()
    {
        await using var publisher = await TestPublisher.Start([Pair("ad_inhouse", ""), Pair("adduration", "20")]);
        using var host = ServiceScene.Start(publisher.url);
        // The interval is the last key served, so its line shows that the empty catalogue before
        // it has been dealt with. That one is logged as the key, a space and nothing after it.
        Assert.True(host.WaitForLine("adduration 20"));
        Assert.Equal(["Fetching data...", "Fetch completed successfully!", "ad_inhouse ", "adduration 20"], FetchLog(host));
        Assert.Equal(0, host.Handed());
    }

    [Theory]
    // An empty interval leaves the 15 s and the catalogue after it is still applied.
    [InlineData("", 15f, true)]
    // One that is not a decimal integer ends the step: the catalogue after it is not applied.
    [InlineData("thirty", 15f, false)]
    [InlineData("2.5", 15f, false)]
    [InlineData("45", 45f, true)]
    public async Task The_interval_is_applied_before_the_keys_after_it(string adduration, float timerad, bool catalogueApplied)
    {
        await using var publisher = await TestPublisher.Start([Pair("adduration", adduration), Pair("ad_inhouse", "cat")]);
        using var host = ServiceScene.Start(publisher.url);
        // Waits for the queue to be empty rather than for a key's line, because a bad interval
        // ends the step before the catalogue is reached.
        Assert.True(host.WaitFor(() => host.log.infos.Contains("Fetch completed successfully!") && ServiceControl.Instance!.ExecuteOnMainThread.Count == 0));
        host.StepFrames();
        Assert.Equal(timerad, GlobalVariable.timerad);
        Assert.Equal(catalogueApplied ? 1 : 0, host.Handed());
        // An empty value needs its own test because TryParse refuses it, although the activation
        // merely skips it. So "" and "45" expect no error, while "thirty" and "2.5" expect one
        // FormatException from the queued action.
        bool parses = adduration.Length == 0 || int.TryParse(adduration, out _);
        Assert.Equal(parses ? 0 : 1, host.log.errors.Count(e => e.StartsWith("Queued action failed: FormatException")));
    }

    /// <summary>
    /// A missing interval is not an error: the default stays, the catalogue is still applied and
    /// the unknown key "other" does no harm.
    /// </summary>
    [Fact]
    public async Task Keys_the_server_does_not_send_keep_their_defaults()
    {
        await using var publisher = await TestPublisher.Start([Pair("ad_inhouse", "cat"), Pair("other", "x")]);
        using var host = ServiceScene.Start(publisher.url);
        Assert.True(host.WaitForLine("ad_inhouse cat"));
        host.StepFrames();
        Assert.Equal(15f, GlobalVariable.timerad);
        Assert.Equal(1, host.Handed());
        Assert.DoesNotContain(host.log.errors, e => e.StartsWith("Queued"));
    }

    /// <summary>
    /// Each row holds a name, the fault the server plays, its Retry-After text and the beginnings
    /// of the expected log lines. The throttle line is given without its time, which differs from
    /// run to run. The date row lies two hours ahead so that it is still in the future when the
    /// test runs, and "R" writes it in the HTTP date format.
    /// </summary>
    public static TheoryData<string, Fault, string?, string[]> Failures => new()
    {
        // 429: throttled until the time Retry-After gives, in seconds or as an HTTP date.
        { "429 seconds", Fault.TooManyRequests, "120", ["Fetching data...", "Fetch encountered an error.", "Fetch throttled until "] },
        { "429 date", Fault.TooManyRequests, DateTime.UtcNow.AddHours(2).ToString("R"), ["Fetching data...", "Fetch encountered an error.", "Fetch throttled until "] },
        { "429 broken", Fault.TooManyRequests, "soon-ish", ["Fetching data...", "Fetch encountered an error.", "Fetch throttled until "] },
        { "500", Fault.ServerError, null, ["Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"] },
        { "not JSON", Fault.BadJson, null, ["Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_fetch_logs_why_and_applies_nothing(string name, Fault fault, string? retryAfter, string[] expected)
    {
        await using var publisher = await TestPublisher.Start([Pair("adduration", "30"), Pair("ad_inhouse", "cat")]);
        // Fault and Retry-After are set before the host starts, because the scene fetches as soon
        // as it runs.
        publisher.server.fault = fault;
        publisher.server.retryAfterText = retryAfter;
        using var host = ServiceScene.Start(publisher.url);
        Assert.True(host.WaitFor(() => FetchLog(host).Count == expected.Length), name);
        // A few more frames after the expected count is reached, so that a surplus line would
        // appear and fail the count below.
        host.StepFrames(3);
        var lines = FetchLog(host);
        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], lines[i]);
        Assert.Equal(15f, GlobalVariable.timerad);
        Assert.Equal(0, host.Handed());
        // Only a broken Retry-After says more: one error line naming it.
        Assert.Equal(name == "429 broken" ? 1 : 0, host.log.errors.Count(e => e.Contains("Retry-After 'soon-ish'")));
    }

    [Fact]
    public async Task The_throttle_end_is_the_one_the_server_gave()
    {
        await using var publisher = await TestPublisher.Start();
        publisher.server.fault = Fault.TooManyRequests;
        publisher.server.retryAfterText = "3600";
        var prefs = new MemoryPreferenceStore();
        using var host = ServiceScene.Start(publisher.url, prefs);
        string key = HttpRemoteConfig.ThrottleKeyFor(new Uri(publisher.url + "v1/config"));
        // The end is stored and the line logged from two actions of the main loop, not always in one frame.
        Assert.True(host.WaitFor(() => prefs.HasKey(key) && host.log.infos.Any(l => l.StartsWith("Fetch throttled until "))));
        var until = DateTimeOffset.Parse(prefs.GetString(key));
        // The server asked for 3600 s. The lower bound leaves 10 s for the time that has passed
        // since the answer, the upper one a second for rounding.
        Assert.InRange((until - DateTimeOffset.UtcNow).TotalSeconds, 3590, 3601);
        string line = host.log.infos.Single(l => l.StartsWith("Fetch throttled until "));
        Assert.Equal("Fetch throttled until " + until.LocalDateTime, line);
    }

    [Fact]
    public async Task A_restart_honours_the_throttle_without_asking_the_server()
    {
        await using var publisher = await TestPublisher.Start([Pair("adduration", "30")]);
        publisher.server.fault = Fault.TooManyRequests;
        var prefs = new MemoryPreferenceStore();
        using (var first = ServiceScene.Start(publisher.url, prefs))
            Assert.True(first.WaitFor(() => prefs.HasKey(HttpRemoteConfig.ThrottleKeyFor(new Uri(publisher.url + "v1/config")))));
        // One request so far. The same count is expected at the end, after the second host has
        // run.
        Assert.Equal(1, publisher.server.ConfigRequests);

        // The server is healthy again before the second run. If the client did ask, it would get
        // 30 and the request count would reach 2, so the unchanged count and the 15 show that the
        // stored throttle alone held it back.
        publisher.server.fault = Fault.None;
        using var second = ServiceScene.Start(publisher.url, prefs);
        Assert.True(second.WaitFor(() => second.log.infos.Any(l => l.StartsWith("Fetch throttled until "))));
        second.StepFrames(5);
        Assert.Equal(1, publisher.server.ConfigRequests);
        Assert.Equal(15f, GlobalVariable.timerad);
    }

    /// <summary>
    /// Upper limit for a fetch in these tests. Without it a fetch that never ends would hang the
    /// run; with it WaitAsync throws a TimeoutException, which is not the exception the tests
    /// expect, and the test fails.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    static HttpResponseMessage TooMany(string retryAfter)
    {
        var r = new HttpResponseMessage(System.Net.HttpStatusCode.TooManyRequests);
        // Added without validation so that the header carries the text exactly as given.
        r.Headers.TryAddWithoutValidation("Retry-After", retryAfter);
        return r;
    }

    [Theory]
    // Retry-After in seconds, or as the date that many seconds away; the wait that results.
    [InlineData(false, 120, 120)]
    [InlineData(false, 86400, 86400)]
    [InlineData(false, 999999999, 86400)]
    [InlineData(true, 7200, 7200)]
    [InlineData(true, 30 * 365 * 86400.0, 86400)]
    public async Task A_429_holds_fetching_back_as_long_as_it_asks_but_never_more_than_a_day(bool asDate, double asked, double seconds)
    {
        string retryAfter = asDate ? DateTime.UtcNow.AddSeconds(asked).ToString("R") : asked.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Asking for exactly a day is not capped: 86400 > 86400 is false, so no error line is
        // expected. 999999999 s and the date 30 years away are both cut to 86400 s, with one line
        // each.
        bool capped = asked > seconds;
        var address = new Uri("http://config.test/v1/config");
        var server = new ScriptedHttp(_ => TooMany(retryAfter));
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        using var config = new HttpRemoteConfig(address, prefs, log, a => a(), handler: server);
        // The exception type tells the two cases apart: HttpRequestException when the server was
        // asked and answered 429, InvalidOperationException further down when the throttle stops
        // the fetch before any request.
        await Assert.ThrowsAsync<HttpRequestException>(() => config.FetchAsync(TimeSpan.Zero).WaitAsync(Patience));
        var until = DateTimeOffset.Parse(prefs.GetString(HttpRemoteConfig.ThrottleKeyFor(address)));
        Assert.InRange((until - DateTimeOffset.UtcNow).TotalSeconds, seconds - 10, seconds + 1);
        // The end reported to the game must be the one that was stored, as a restart goes by the
        // stored one.
        Assert.Equal(until.LocalDateTime, config.Info.throttledEndTime);
        Assert.Equal(capped ? 1 : 0, log.errors.Count(e => e.Contains("asks for more than 24 h; not fetching for 24 h")));

        // A restart asks nothing before that end.
        using var restarted = new HttpRemoteConfig(address, prefs, log, a => a(), handler: server);
        await Assert.ThrowsAsync<InvalidOperationException>(() => restarted.FetchAsync(TimeSpan.Zero));
        Assert.Equal((FetchStatus.Failure, FetchFailureReason.Throttled), (restarted.Info.lastFetchStatus, restarted.Info.lastFetchFailureReason));
        Assert.Equal(1, server.Requests("config.test"));
    }

    [Fact]
    public async Task A_throttle_holds_back_only_the_address_that_asked_for_it()
    {
        var busy = new Uri("http://busy.test/v1/config");
        var other = new Uri("http://other.test/v1/config");
        // Answers by host name: the busy address gets a 429 for an hour, any other a valid
        // document. Both share one handler and one store, so the throttle key is what keeps them
        // apart.
        var server = new ScriptedHttp(r => r.RequestUri!.Host == "busy.test"
            ? TooMany("3600")
            : new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("{\"adduration\":\"30\"}") });
        var prefs = new MemoryPreferenceStore();
        // What an earlier build kept for every address, after a Retry-After of decades.
        prefs.SetString(HttpRemoteConfig.ThrottleKey, "2058-09-09T01:46:39.0000000+00:00");
        using (var first = new HttpRemoteConfig(busy, prefs, new MemoryLog(), a => a(), handler: server))
            await Assert.ThrowsAsync<HttpRequestException>(() => first.FetchAsync(TimeSpan.Zero).WaitAsync(Patience));

        // Fetches although the store holds both the busy address's throttle and the value under
        // the old common key, which shows that neither applies to this address.
        using var elsewhere = new HttpRemoteConfig(other, prefs, new MemoryLog(), a => a(), handler: server);
        await elsewhere.FetchAsync(TimeSpan.Zero).WaitAsync(Patience);
        Assert.True(elsewhere.ActivateFetched());
        Assert.Equal("30", elsewhere.GetString("adduration"));

        using var again = new HttpRemoteConfig(busy, prefs, new MemoryLog(), a => a(), handler: server);
        await Assert.ThrowsAsync<InvalidOperationException>(() => again.FetchAsync(TimeSpan.Zero));
        // The busy address was asked once, by its first client; the later one was refused from the
        // store. By now the old common key has been removed as well.
        Assert.Equal((1, 1), (server.Requests("busy.test"), server.Requests("other.test")));
        Assert.False(prefs.HasKey(HttpRemoteConfig.ThrottleKey));
    }

    /// <summary>A JSON object of one string member, exactly <paramref name="size"/> bytes long.</summary>
    static byte[] Document(int size) => System.Text.Encoding.UTF8.GetBytes("{\"big\":\"" + new string('a', size - 10) + "\"}");

    /// <summary>
    /// The limit is inclusive: a document of exactly MaxDocumentBytes is taken and one byte more is
    /// refused, with both ways the server has of sending it.
    /// </summary>
    [Theory]
    [InlineData(HttpRemoteConfig.MaxDocumentBytes, LoopbackServer.Kind.Body, true)]
    [InlineData(HttpRemoteConfig.MaxDocumentBytes + 1, LoopbackServer.Kind.Body, false)]
    [InlineData(HttpRemoteConfig.MaxDocumentBytes, LoopbackServer.Kind.Unannounced, true)]
    [InlineData(HttpRemoteConfig.MaxDocumentBytes + 1, LoopbackServer.Kind.Unannounced, false)]
    public async Task A_document_over_1_MiB_fails_the_fetch_and_nothing_of_it_is_applied(int size, LoopbackServer.Kind kind, bool taken)
    {
        using var server = new LoopbackServer();
        server.Serve("/config", Document(size), kind);
        using var config = new HttpRemoteConfig(new Uri(server.Url("/config")), new MemoryPreferenceStore(), new MemoryLog(), a => a());
        // A default under the same key makes a refusal visible: if nothing is applied, GetString
        // still returns "default".
        config.SetDefaults([Pair("big", "default")]);
        var fetch = config.FetchAsync(TimeSpan.Zero).WaitAsync(Patience);
        if (taken) await fetch;
        else await Assert.ThrowsAsync<HttpRequestException>(() => fetch);
        Assert.Equal(taken ? FetchStatus.Success : FetchStatus.Failure, config.Info.lastFetchStatus);
        Assert.Equal(taken, config.ActivateFetched());
        // Ten bytes of the document are not value: {"big":" takes 8 and "} takes 2. A document of
        // 1048576 bytes therefore yields a string of 1048566 characters, while a refused one
        // leaves the 7 characters of "default".
        Assert.Equal(taken ? size - 10 : "default".Length, config.GetString("big").Length);
    }

    /// <summary>
    /// The second value is either a complete address or one of the words "404" and "stall", which
    /// the test turns into addresses once its publisher runs and its url is known.
    /// </summary>
    public static TheoryData<string, string> Unreachable => new()
    {
        { "nothing listens there", ServiceScene.ClosedPort() },
        { "a 404 (invalid: nothing more is logged)", "404" },
        { "a stalled answer (time-out)", "stall" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public async Task An_unusable_server_never_stops_the_game(string name, string where)
    {
        await using var publisher = await TestPublisher.Start([Pair("adduration", "30")]);
        publisher.server.fault = where == "stall" ? Fault.Stall : Fault.None;
        string url = where switch { "404" => publisher.url + "v1/nothing-here", "stall" => publisher.url + "v1/config", _ => where };
        var prefs = new MemoryPreferenceStore();
        // Only the stalled answer is meant to run out of time: a 404 that came late would be logged as a time-out.
        var timeout = TimeSpan.FromSeconds(where == "stall" ? 0.5 : 60);
        // The host gets no publisher address, only this client. It hands its actions to the host's
        // main thread queue, so its results arrive through frames as in the game. The test created
        // the client and disposes it at the end.
        using var host = ServiceScene.Start(null, prefs, configure: s =>
            s.remoteConfig = new HttpRemoteConfig(new Uri(url), prefs, s.log, s.mainThread.Enqueue, timeout));
        // A 404 ends with the error line alone, while an unreachable or stalled server adds the
        // unknown reason. The wait below is for the line common to all rows, and the five frames
        // after it let the reason follow before the exact comparison.
        string[] expected = where == "404"
            ? ["Fetching data...", "Fetch encountered an error."]
            : ["Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"];
        Assert.True(host.WaitFor(() => host.log.infos.Contains("Fetch encountered an error.")), name);
        host.StepFrames(5);
        Assert.Equal(expected, FetchLog(host));
        Assert.Equal(15f, GlobalVariable.timerad);
        (host.host.services.remoteConfig as IDisposable)?.Dispose();
    }

    [Fact]
    public void With_no_address_the_fetch_fails_at_once()
    {
        // Without an address the failure takes the same path as a server error, down to the same
        // three log lines.
        using var host = ServiceScene.Start(null);
        Assert.True(host.WaitForLine("Fetch failed for unknown reason"));
        Assert.Equal(["Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"], FetchLog(host));
    }

    [Fact]
    public async Task A_result_younger_than_the_cache_expiration_is_taken_without_asking()
    {
        await using var publisher = await TestPublisher.Start([Pair("adduration", "30")]);
        using var config = new HttpRemoteConfig(new Uri(publisher.url + "v1/config"), new MemoryPreferenceStore(), new MemoryLog(), a => a());
        // An expiration of zero accepts no stored result, so this fetch asks the server. The next
        // one accepts a result up to an hour old and takes this one, leaving the count at 1; the
        // last asks again and makes it 2.
        await config.FetchAsync(TimeSpan.Zero);
        await config.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal((1, FetchStatus.Success), (publisher.server.ConfigRequests, config.Info.lastFetchStatus));
        await config.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, publisher.server.ConfigRequests);
        // Three fetches have applied nothing by themselves; the value can be read after this call.
        Assert.True(config.ActivateFetched());
        Assert.Equal("30", config.GetString("adduration"));
    }

    /// <summary>
    /// One unsuitable member refuses the whole document, even after a good one as in the last row.
    /// The second argument is the part of the message that says why, naming the key where a value
    /// is at fault.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[\"a\"]", "not an object")]
    [InlineData("{\"adduration\": 30}", "'adduration' is a Number, not a string")]
    [InlineData("{\"a\": \"1\", \"b\": null}", "'b' is a Null")]
    public void A_document_that_is_not_an_object_of_strings_is_refused(string body, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => HttpRemoteConfig.Parse(System.Text.Encoding.UTF8.GetBytes(body)));
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The order matters because keys are applied one after another and a bad interval stops those
    /// behind it. The keys here are not in ascending order, so sorting them that way would be
    /// noticed.
    /// </summary>
    [Fact]
    public void A_document_keeps_its_order()
    {
        var doc = HttpRemoteConfig.Parse("{\"z\":\"1\",\"adduration\":\"2\",\"a\":\"3\"}"u8.ToArray());
        Assert.Equal(["z", "adduration", "a"], doc.Select(kv => kv.Key));
    }
}
