/*
 * Checks that analytics rows are first written to a SQLite file and then uploaded, with a flag in
 * each row telling whether the publisher has taken it. Most tests run the whole game against a
 * test publisher; one drives the analytics class directly with a fake HTTP handler to control the
 * answers. A flush waits for the writes, and with upload requested also for the sending, so the
 * file and the publisher's counts are read only after one or after the host is disposed. The sent
 * flag is what lets rows outlive failures and restarts.
 */
using Microsoft.Data.Sqlite;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Services;
using Scrivolo.Layout;
using Scrivolo.Publisher;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Services;

/// <summary>The bridge's analytics kept in analytics.db and forwarded to the real publisher, each row once.</summary>
public class AnalyticsTests
{
    /// <summary>The game's scene with the store-and-forward analytics in the host's data folder (or another).</summary>
    static HeadlessHost Game(string? publisher, string? dataDir = null, Action<HostServices>? configure = null)
    {
        var host = new HeadlessHost(s => MainScene.Build(s), Play.Seen(), configure: s =>
        {
            // With no analytics service set, the host creates the store-and-forward one itself.
            // The caller's configure runs last, so it sees the final data folder and can override
            // anything set here.
            s.analytics = null;
            s.publisherUrl = publisher;
            if (dataDir != null) s.dataDir = dataDir;
            configure?.Invoke(s);
        });
        // The first frame loads the level, so every run begins with a LevelLoaded event and
        // property before the test sends anything.
        host.StepFrames();
        return host;
    }

    /// <summary>Longest a test waits for rows to be written and sent: a fault fails the test instead of hanging it.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The cast holds only while analytics are enabled; the tests that turn them off read the
    /// service directly.
    /// </summary>
    static StoreAndForwardAnalytics Analytics(HeadlessHost host) => (StoreAndForwardAnalytics)host.host.services.analytics!;

    static List<(string kind, string name, string value, long sent)> Rows(string db)
    {
        // Opened read-only beside the game's own connection. Without pooling, closing it releases
        // the file, so the data folder can be deleted afterwards.
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        // Ordering by id returns the rows in the order they were inserted, which the exact list
        // comparison relies on.
        q.CommandText = "SELECT kind, name, value, sent, time FROM events ORDER BY id";
        using var r = q.ExecuteReader();
        var rows = new List<(string, string, string, long)>();
        while (r.Read())
        {
            // The time differs on each run, so only its form is checked: UTC with milliseconds.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", r.GetString(4));
            rows.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
        }
        return rows;
    }

    /// <summary>Event names as the publisher counted them.</summary>
    static Dictionary<string, long> Received(TestPublisher publisher) =>
        AnalyticsStore.EventCounts(publisher.analyticsDb).ToDictionary(c => c.name, c => c.count);

    [Fact]
    public async Task Every_event_and_property_is_a_row_of_the_data_folders_file()
    {
        using var host = Game(null);
        Bridge.instance!.SendEventCompleteLevel(1);
        Bridge.instance!.SendEventWatchHintLevel(12);
        host.StepFrames();
        // A flush without upload only has to get the rows into the file; with no publisher set,
        // every sent flag stays 0.
        await Analytics(host).FlushAsync().WaitAsync(Patience);
        var rows = Rows(Path.Combine(host.host.services.dataDir, "analytics.db"));
        // Each call leaves an event with the level in its name and a property with the level in
        // its value. Level 1 gives lv_completed01 and lv01, padded to two digits; the loading
        // property alone uses the form lvl_01.
        Assert.Equal([
            ("event", "LevelLoaded_01", "", 0L), ("property", "LevelLoaded", "lvl_01", 0L),
            ("event", "lv_completed01", "", 0L), ("property", "lv_completed", "lv01", 0L),
            ("event", "HintLevel_12", "", 0L), ("property", "HintLevel", "lv12", 0L)], rows);
    }

    [Fact]
    public async Task Events_made_while_the_publisher_is_down_arrive_once_when_it_is_up()
    {
        // Nothing listens at this address yet. The publisher is later started on the same one, so
        // the rows kept in the first run find it without any change of settings.
        string address = ServiceScene.ClosedPort();
        // The runs share this folder, which is how unsent rows pass from one to the next.
        string data = Directory.CreateTempSubdirectory("scrivolo-analytics-").FullName;
        try
        {
            using (var offline = Game(address, data))
            {
                Bridge.instance!.SendEventCompleteLevel(1);
                offline.StepFrames();
                await Analytics(offline).FlushAsync(upload: true).WaitAsync(Patience);
                Assert.All(Rows(Path.Combine(data, "analytics.db")), r => Assert.Equal(0L, r.sent));
                // One line for the whole run, however many rows were waiting.
                Assert.Single(offline.log.infos, l => l.StartsWith("Analytics kept for later: "));
            }

            await using var publisher = await TestPublisher.Start(listen: address.TrimEnd('/'));
            using (var online = Game(address, data))
            {
                await Analytics(online).FlushAsync(upload: true).WaitAsync(Patience);
                // The first run's rows went at start, the second run's own level load with the flush.
                Assert.Equal(new Dictionary<string, long> { ["LevelLoaded_01"] = 2, ["lv_completed01"] = 1 }, Received(publisher));
                Assert.All(Rows(Path.Combine(data, "analytics.db")), r => Assert.Equal(1L, r.sent));
                // With every row already marked as sent, another flush must not even make a
                // request, so the request count stays the same.
                int requests = publisher.server.AnalyticsRequests;
                await Analytics(online).FlushAsync(upload: true).WaitAsync(Patience);
                Assert.Equal(requests, publisher.server.AnalyticsRequests);
            }
            // The exit's upload and later runs send nothing again.
            using (var third = Game(address, data))
                await Analytics(third).FlushAsync(upload: true).WaitAsync(Patience);
            Assert.Equal(3, Received(publisher)["LevelLoaded_01"]);
            Assert.Equal(1, Received(publisher)["lv_completed01"]);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task A_batch_the_publisher_does_not_take_stays_unsent_and_goes_later()
    {
        await using var publisher = await TestPublisher.Start();
        publisher.server.fault = Fault.ServerError;
        using var host = Game(publisher.url);
        await Analytics(host).FlushAsync(upload: true).WaitAsync(Patience);
        string db = Path.Combine(host.host.services.dataDir, "analytics.db");
        Assert.All(Rows(db), r => Assert.Equal(0L, r.sent));
        Assert.Contains("Analytics kept for later: the publisher answered 500 Internal Server Error", host.log.infos);

        // The same host tries again once the fault is gone; a count of 1 shows that the refused
        // attempt was not counted by the publisher.
        publisher.server.fault = Fault.None;
        await Analytics(host).FlushAsync(upload: true).WaitAsync(Patience);
        Assert.All(Rows(db), r => Assert.Equal(1L, r.sent));
        Assert.Equal(new Dictionary<string, long> { ["LevelLoaded_01"] = 1 }, Received(publisher));
    }

    /// <summary>Takes batches with the status it is set to, and keeps the row ids of those it answered 2xx.</summary>
    sealed class BatchTaker() : HttpMessageHandler
    {
        /// <summary>
        /// Volatile because the test sets it while requests may read it on another thread.
        /// </summary>
        public volatile int status;
        public readonly List<long> taken = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            using var batch = System.Text.Json.JsonDocument.Parse(await request.Content!.ReadAsStringAsync(cancel));
            var answer = new HttpResponseMessage((System.Net.HttpStatusCode)status);
            // Ids are kept only for accepted batches, so a row that was refused and then sent
            // again appears once. The lock covers requests arriving on different threads.
            if (answer.IsSuccessStatusCode)
                lock (taken) taken.AddRange(batch.RootElement.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("id").GetInt64()));
            return answer;
        }
    }

    /// <summary>
    /// A client error, a rate limit and a server error are treated alike: none of them may cause
    /// rows to be dropped.
    /// </summary>
    [Theory]
    [InlineData(400, "400 Bad Request")]
    [InlineData(429, "429 Too Many Requests")]
    [InlineData(503, "503 Service Unavailable")]
    public async Task Rows_of_a_batch_refused_with_any_error_stay_unsent_and_each_arrives_once_later(int status, string answer)
    {
        string data = Directory.CreateTempSubdirectory("scrivolo-analytics-").FullName;
        string db = Path.Combine(data, StoreAndForwardAnalytics.FileName);
        var publisher = new BatchTaker { status = status };
        var log = new Scrivolo.Engine.Logging.MemoryLog();
        try
        {
            using (var analytics = new StoreAndForwardAnalytics(db, new Uri("http://publisher.test/"), log, TimeSpan.FromHours(1), publisher))
            {
                // Two batches' worth.
                for (int i = 0; i <= StoreAndForwardAnalytics.BatchRows; i++) analytics.LogEvent($"e{i}");
                await analytics.FlushAsync(upload: true).WaitAsync(Patience);
                Assert.All(Rows(db), r => Assert.Equal(0L, r.sent));
                // The exact list shows that one refusal is reported once, although two batches
                // were waiting.
                Assert.Equal(["Analytics kept for later: the publisher answered " + answer], log.infos);

                publisher.status = 200;
                await analytics.FlushAsync(upload: true).WaitAsync(Patience);
            }
            Assert.All(Rows(db), r => Assert.Equal(1L, r.sent));
            // The database is new, so ids run from 1 to BatchRows + 1. Comparing the whole
            // sequence catches lost, repeated and reordered rows together.
            Assert.Equal(Enumerable.Range(1, StoreAndForwardAnalytics.BatchRows + 1).Select(i => (long)i), publisher.taken);
            Assert.Empty(log.errors);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task The_last_rows_go_at_exit()
    {
        await using var publisher = await TestPublisher.Start();
        using (var host = Game(publisher.url))
        {
            // Sends the rows from the start of the run first, leaving only those of level 7 for
            // the exit. The publisher is declared outside the host's block, so it is still up when
            // the host is disposed.
            await Analytics(host).FlushAsync(upload: true).WaitAsync(Patience);
            Bridge.instance!.SendEventCompleteLevel(7);
            host.StepFrames();
        }
        Assert.Equal(1, Received(publisher)["lv_completed07"]);
    }

    /// <summary>
    /// Either switch is enough to turn analytics off, even when the other one says on.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Analytics_can_be_turned_off(bool option, bool setting)
    {
        using var content = new TempContent();
        content.Write("settings.json", $$"""{"analyticsEnabled": {{(setting ? "true" : "false")}}}""");
        using var host = new HeadlessHost(s => MainScene.Build(s), Play.Seen(), content: content.store, configure: s =>
        {
            s.analytics = null;
            s.analyticsEnabled = option;
        });
        host.StepFrames(3);
        Assert.Null(host.host.services.analytics);
        // No file may be created at all, while the level must still load as usual.
        Assert.False(File.Exists(Path.Combine(host.host.services.dataDir, "analytics.db")));
        Assert.Contains("Load 01", host.log.infos);
    }

    [Fact]
    public async Task A_file_that_cannot_be_opened_turns_analytics_off_with_one_line()
    {
        // A directory with the database's name makes opening the file fail, and it is created
        // before the host starts its analytics.
        using var host = Game(null, configure: s => Directory.CreateDirectory(Path.Combine(s.dataDir, "analytics.db")));
        Bridge.instance!.SendEventCompleteLevel(2);
        host.StepFrames();
        // Even with analytics off the flush has to complete, or code waiting on it would hang; the
        // event sent before it adds no second error.
        await Analytics(host).FlushAsync().WaitAsync(Patience);
        Assert.StartsWith("Analytics are off for this run: ", Assert.Single(host.log.errors));
    }
}
