/*
 * Feeds catalogue texts to the promotion component through InitCrossAds and checks the stored
 * records, the cached videos, the log lines and the server's hit counts. Entries are joined by ";"
 * and their fields by "-". Each test keeps one temporary folder and one in-memory store, so a
 * second run finds what the first one left, as a restarted game would. Run ends the previous run,
 * hands the text over and steps frames until the started downloads have ended. Tests that look at
 * the moment in between, or need other limits or another downloader, build the rig themselves and
 * add it to runs so that Dispose ends it.
 */
using Scrivolo.CrossPromo;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;
using Scrivolo.Tests.Platform;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.CrossPromo;

/// <summary>The catalogue text turned into stored records and cached videos, run after run, against a loopback server.</summary>
public sealed class CatalogueTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LoopbackServer server = new();
    readonly MemoryPreferenceStore prefs = new();
    readonly List<CrossPromoRig> runs = new();

    public CatalogueTests()
    {
        // Each video carries its own tag in its bytes, so a test can tell from a cache file which
        // address it came from.
        for (int id = 1; id <= 4; id++) server.Serve($"/v{id}.mp4", CrossPromoRig.FakeMp4($"video {id}"));
    }

    string Entry(int id, string name, string link = "https://games.example/g") => $"{id}-{server.Url($"/v{id}.mp4")}-{link}{id}-{name}";

    /// <summary>A new run of the game on the same data folder and store, given the catalogue text.</summary>
    CrossPromoRig Run(string catalogue, double timeout = 10)
    {
        // The earlier run ends first, so that only one component at a time works on the folder and
        // the store.
        foreach (var r in runs) r.Dispose();
        runs.Clear();
        var run = new CrossPromoRig(folder.path, prefs, timeout);
        runs.Add(run);
        run.Step();
        run.cross.InitCrossAds(catalogue);
        // The hand-over itself starts nothing; downloads begin in a later frame. DownloadsDone
        // compares counts of log lines and also holds at 0 == 0, so frames must pass before it
        // means anything. That same equality lets a text that starts no download return normally.
        run.Step();
        Assert.True(run.RunUntil(run.DownloadsDone), "the downloads did not end");
        return run;
    }

    /// <summary>
    /// The index is the entry's position in the text, counted from 0, not its id. An index with no
    /// record gives "".
    /// </summary>
    string Record(int index) => prefs.GetString("adsInfor" + index);

    [Fact]
    public void A_fresh_install_downloads_every_entry_at_once_and_stores_its_record_after_the_file()
    {
        var run = new CrossPromoRig(folder.path, prefs);
        runs.Add(run);
        run.Step();
        run.cross.InitCrossAds(Entry(1, "Sky Jump") + ";" + Entry(2, "Ocean"));
        // With InitCrossAds still the last line, no download was logged during the call itself.
        Assert.Equal("InitCrossAds", run.log.infos[^1]);
        run.Step();
        // Both downloads started in the first frame after the hand-over.
        Assert.Equal(2, run.CountStarting("Downloading!"));
        Assert.Contains("Downloading!" + server.Url("/v1.mp4"), run.log.infos);
        // The total is checked before the wait for the files, so it does not depend on the
        // downloads having ended.
        Assert.Equal(2, prefs.GetInt("CROSS_TOTAL"));
        Assert.True(run.RunUntil(run.DownloadsDone));
        Assert.Equal(2, run.Count("File Saved!"));
        Assert.Equal(CrossPromoRig.FakeMp4("video 1"), File.ReadAllBytes(run.CachePath(1)));
        Assert.Equal(CrossPromoRig.FakeMp4("video 2"), File.ReadAllBytes(run.CachePath(2)));
        // The record names the link before the video address, the reverse of the order in the
        // catalogue text.
        Assert.Equal($"{{\"ID\":1,\"GameUrl\":\"https://games.example/g1\",\"videoUrl\":\"{server.Url("/v1.mp4")}\",\"NameGame\":\"Sky Jump\"}}", Record(0));
        Assert.StartsWith("{\"ID\":2,", Record(1));
        Assert.Empty(run.log.errors);
        // A video is written under a ".download" name first; none may remain once both are saved.
        Assert.Empty(Directory.GetFiles(folder.path, "*.download"));
    }

    /// <summary>A downloader whose transfers end only when the test lets them, counting how many run at once.</summary>
    sealed class GatedDownloader : IDownloader
    {
        /// <summary>
        /// It starts with no permits, so each transfer waits here until the test releases some.
        /// </summary>
        public readonly SemaphoreSlim release = new(0);
        int running;
        public int mostAtOnce, started;

        public async Task<DownloadResult> Download(string url, string path, CancellationToken cancel = default)
        {
            int now = Interlocked.Increment(ref running);
            Interlocked.Increment(ref started);
            // Taking the maximum is a read followed by a write, so it needs the lock. The value of
            // now was taken before it, but a maximum comes out the same in whichever order the
            // transfers enter.
            lock (release) mostAtOnce = Math.Max(mostAtOnce, now);
            await release.WaitAsync(cancel);
            // The file is written before running goes down, so the write still counts as part of
            // the transfer.
            await File.WriteAllBytesAsync(path, CrossPromoRig.FakeMp4(url), cancel);
            Interlocked.Decrement(ref running);
            return new DownloadResult(true, "", 64);
        }
    }

    [Fact]
    public void A_long_catalogue_is_downloaded_a_few_videos_at_a_time_and_every_one_is_saved()
    {
        const int entries = 40;
        var gate = new GatedDownloader();
        var run = new CrossPromoRig(folder.path, prefs);
        runs.Add(run);
        // Replaced before the catalogue is handed over, so none of the 40 addresses is really
        // contacted.
        run.scene.services.downloader = gate;
        run.Step();
        run.cross.InitCrossAds(string.Join(";", Enumerable.Range(1, entries).Select(id => $"{id}-http://127.0.0.1:9/v{id}.mp4-https://games.example/g-Game{id}")));
        Assert.True(run.RunUntil(() => gate.started == VQcrossinstall.MaxDownloadsAtOnce));
        // RunUntil returns as soon as the limit is reached. The extra frames and the short sleep
        // give a download beyond the limit a chance to start, which the next two checks would then
        // see.
        run.Step(5);
        Thread.Sleep(50);
        Assert.Equal(VQcrossinstall.MaxDownloadsAtOnce, gate.started);
        Assert.Equal(VQcrossinstall.MaxDownloadsAtOnce, run.CountStarting("Downloading!"));

        // There is one permit for each entry, so transfers that start later pass the gate without
        // another release.
        gate.release.Release(entries);
        Assert.True(run.RunUntil(() => run.Count("File Saved!") == entries), $"{run.Count("File Saved!")} of {entries} saved");
        Assert.Equal(entries, gate.started);
        Assert.InRange(gate.mostAtOnce, 1, VQcrossinstall.MaxDownloadsAtOnce);
        Assert.Equal(entries, prefs.GetInt("CROSS_TOTAL"));
        Assert.All(Enumerable.Range(1, entries), id => Assert.True(File.Exists(run.CachePath(id))));
        Assert.Empty(run.log.errors);
    }

    [Fact]
    public void An_unchanged_catalogue_costs_no_request_and_a_changed_link_keeps_the_stored_record()
    {
        Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean"));
        int requests = server.TotalHits;
        string record0 = Record(0);

        var again = Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean"));
        Assert.Equal(requests, server.TotalHits);
        Assert.Equal(0, again.CountStarting("Downloading!"));

        // The id, the name and the video address are unchanged and only the link differs. That
        // causes no download, and since a record is written after a download, the old link stays
        // stored.
        Run(Entry(1, "Sky", link: "https://elsewhere.example/new") + ";" + Entry(2, "Ocean"));
        Assert.Equal(requests, server.TotalHits);
        Assert.Equal(record0, Record(0));
    }

    [Fact]
    public void A_deleted_video_is_fetched_again_though_its_record_matches()
    {
        Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean"));
        // Only the file goes; the record at index 1 stays. Matching the record alone would
        // therefore skip the download.
        File.Delete(Path.Combine(folder.path, "cache2.mp4"));
        var run = Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean"));
        Assert.Equal(["Downloading!" + server.Url("/v2.mp4")], run.log.infos.Where(l => l.StartsWith("Downloading!")));
        // One request from the first run and one from this one.
        Assert.Equal(2, server.Hits("/v2.mp4"));
        Assert.True(File.Exists(run.CachePath(2)));
    }

    [Fact]
    public void A_shrinking_catalogue_leaves_the_old_record_and_file_and_swapped_entries_are_both_fetched_again()
    {
        Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean") + ";" + Entry(3, "Moon"));
        string record2 = Record(2);
        // The total drops from 3 to 2 while index 2 and cache3.mp4 stay as they were.
        Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean"));
        Assert.Equal(2, prefs.GetInt("CROSS_TOTAL"));
        Assert.Equal(record2, Record(2));
        Assert.True(File.Exists(Path.Combine(folder.path, "cache3.mp4")));

        // Records are matched by position: index 0 holds id 1 and now meets id 2, and index 1 the
        // reverse. Both entries are downloaded although both files are present.
        var swapped = Run(Entry(2, "Ocean") + ";" + Entry(1, "Sky"));
        Assert.Equal(2, swapped.CountStarting("Downloading!"));
        Assert.Equal(2, swapped.Count("File Saved!"));
        Assert.StartsWith("{\"ID\":2,", Record(0));
        Assert.StartsWith("{\"ID\":1,", Record(1));
        // Cache files are named by id, so the swap moves the records but not the videos.
        Assert.Equal(CrossPromoRig.FakeMp4("video 1"), File.ReadAllBytes(swapped.CachePath(1)));
    }

    [Fact]
    public void Two_entries_with_one_id_share_one_video_file()
    {
        // Both entries write to cache1.mp4, while their records stay apart at indexes 0 and 1.
        // Whose bytes end up in the file is left open here.
        var run = Run(Entry(1, "Sky") + ";" + $"1-{server.Url("/v2.mp4")}-https://games.example/x-Other");
        Assert.Equal(2, run.Count("File Saved!"));
        Assert.Single(Directory.GetFiles(folder.path, "cache*.mp4"));
        Assert.StartsWith("{\"ID\":1,", Record(0));
        Assert.StartsWith("{\"ID\":1,", Record(1));
        Assert.Empty(Directory.GetFiles(folder.path, "*.download"));
    }

    [Theory]
    [InlineData("{0};", "entry 2")]                     // a trailing ";": an empty last entry
    [InlineData("{0};;{0}", "entry 2")]                 // an empty entry
    [InlineData("x1-http://a/v.mp4-http://a/g-Name", "entry 1")]
    [InlineData("{0}; 2-http://a/v.mp4-http://a/g-Name", "entry 2")] // nothing is trimmed
    [InlineData("{0};2-http://a/v.mp4-http://a/g", "entry 2")]      // a field missing
    public void A_broken_catalogue_starts_no_download_and_keeps_the_old_total(string shape, string named)
    {
        Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean") + ";" + Entry(3, "Moon"));
        int requests = server.TotalHits;
        // The good entry uses /v4.mp4, which the first run did not fetch. If it were downloaded
        // despite its broken neighbour, the hit count would rise.
        var run = Run(string.Format(shape, Entry(4, "Star")));
        Assert.Equal(3, prefs.GetInt("CROSS_TOTAL"));
        Assert.Equal(requests, server.TotalHits);
        Assert.Equal(0, run.CountStarting("Downloading!"));
        // One error for the whole text, naming the entry by its position counted from 1.
        var error = Assert.Single(run.log.errors);
        Assert.Contains(named, error);
        // The component's later work still runs.
        bool ran = false;
        run.cross.ExecuteOnMainThread.Enqueue(() => ran = true);
        run.Step();
        Assert.True(ran);
    }

    [Fact]
    public void A_fifth_field_is_ignored_and_a_record_that_is_not_json_is_fetched_again()
    {
        // The unreadable record is logged and treated as no match, so the entry is downloaded and
        // the record overwritten.
        prefs.SetString("adsInfor0", "{not json");
        var run = Run(Entry(1, "Sky") + "-extra");
        Assert.Contains("cant load Ads infor", run.log.errors);
        Assert.Equal(1, run.Count("File Saved!"));
        Assert.EndsWith("\"NameGame\":\"Sky\"}", Record(0));
    }

    [Fact]
    public void Failed_downloads_leave_no_file_and_keep_the_old_record()
    {
        server.Status("/missing.mp4", 404);
        // 5000 bytes exceed the limit of 4096 that the rig below is given.
        server.Serve("/big.mp4", CrossPromoRig.FakeMp4("big", 5000));
        server.Serve("/big_stream.mp4", CrossPromoRig.FakeMp4("big", 5000), LoopbackServer.Kind.Unannounced);
        server.Serve("/stall.mp4", CrossPromoRig.FakeMp4("stall", 100), LoopbackServer.Kind.Stall);
        server.Serve("/short.mp4", CrossPromoRig.FakeMp4("short", 100), LoopbackServer.Kind.Short);
        server.Serve("/text.mp4", "<html>not a video</html>"u8.ToArray());
        string refused = $"http://127.0.0.1:{UnusedPort()}/v.mp4";
        var cases = new (string url, string error)[]
        {
            (server.Url("/missing.mp4"), "download errorHTTP/1.1 404 Not Found"),
            (refused, "download errorConnection refused"),
            (server.Url("/big.mp4"), "download errorthe body is larger than 4096 bytes"),
            (server.Url("/big_stream.mp4"), "download error"),
            (server.Url("/stall.mp4"), "download errorRequest timeout"),
            (server.Url("/short.mp4"), "download error"),
            (server.Url("/text.mp4"), "download errorthe body is not an mp4 video"),
            ("ftp://127.0.0.1/v.mp4", "download errornot an http or https address"),
        };
        string catalogue = string.Join(";", cases.Select((c, i) => $"{10 + i}-{c.url}-https://games.example/g-Game{i}"));
        // The stored ids differ from the catalogue's, 92 against 12 at index 2, so no entry
        // matches and a download is tried for each. The old records also give the last check
        // something to compare.
        for (int i = 0; i < cases.Length; i++) prefs.SetString("adsInfor" + i, new AdsInfor(90 + i, "old", "old", "Old").ToJson());
        var before = Enumerable.Range(0, cases.Length).Select(Record).ToList();

        foreach (var r in runs) r.Dispose();
        // The short timeout ends the stalled transfer after 1.5 seconds.
        var run = new CrossPromoRig(folder.path, prefs, timeoutSeconds: 1.5, maxBytes: 4096);
        runs.Add(run);
        run.Step();
        run.cross.InitCrossAds(catalogue);
        Assert.True(run.RunUntil(run.DownloadsDone, 20));

        Assert.Equal(cases.Length, run.CountStarting("download error"));
        foreach (var (_, error) in cases)
            Assert.Contains(run.log.errors, l => l.StartsWith(error, StringComparison.Ordinal));
        Assert.Equal(0, run.Count("File Saved!"));
        // Neither a cache file nor a partial one is left.
        Assert.Empty(Directory.GetFiles(folder.path));
        Assert.Equal(before, Enumerable.Range(0, cases.Length).Select(Record).ToList());
    }

    [Fact]
    public async Task A_video_that_cannot_be_written_is_one_error_line_with_no_partial_file_and_no_record()
    {
        // The cache name is taken by a folder, as a disk that refuses the write would leave it.
        Directory.CreateDirectory(Path.Combine(folder.path, "cache1.mp4"));
        var run = Run(Entry(1, "Sky") + ";" + Entry(2, "Ocean"));
        // The transfer itself succeeded, so the line is "Cannot save" and not "download error".
        // The second entry is saved all the same.
        Assert.StartsWith("Cannot save the video", Assert.Single(run.log.errors));
        Assert.Equal("", Record(0));
        Assert.StartsWith("{\"ID\":2,", Record(1));
        Assert.Empty(Directory.GetFiles(folder.path, "*.download"));

        // Writing the body itself fails the same way: no file is left where it was going.
        using var downloader = new HttpDownloader(TimeSpan.FromSeconds(5), 1 << 20);
        string nowhere = Path.Combine(folder.path, "no-such-folder", "cache3.mp4.download");
        // The address is served, so only the missing folder can make this fail. The failure comes
        // back in the result, not as an exception.
        var result = await downloader.Download(server.Url("/v3.mp4"), nowhere);
        Assert.False(result.ok);
        Assert.Contains("no-such-folder", result.error);
    }

    [Fact]
    public void A_run_that_ended_mid_download_leaves_a_partial_file_that_the_next_start_removes()
    {
        // The cache file's name, a hexadecimal part and ".download" mark a partial video. The
        // other file shares only the ending and must survive.
        string partial = Path.Combine(folder.path, "cache1.mp4.0123456789abcdef.download");
        File.WriteAllBytes(partial, [1, 2, 3]);
        string other = Path.Combine(folder.path, "notes.download");
        File.WriteAllText(other, "not ours");
        var run = Run(Entry(1, "Sky"));
        Assert.False(File.Exists(partial));
        Assert.True(File.Exists(other));
        Assert.Equal(1, run.Count("File Saved!"));
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The number is read while the listener is open,
    /// and stopping it afterwards leaves nothing listening, so a connection is refused.
    /// </summary>
    static int UnusedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // The runs end before the server and the folder they use.
        foreach (var r in runs) r.Dispose();
        server.Dispose();
        folder.Dispose();
    }
}
