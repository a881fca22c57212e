/*
 * Runs the headless game against a real publisher server on loopback, so the catalogue is written
 * by one side and read by the other. One test compares the cached files, a record and the number
 * of video requests over two runs that share a store and a data folder. The others ask the server
 * for files directly, or expect it to refuse to start. The videos, the game's data and the
 * publisher's own folder are kept apart inside one temporary folder.
 */
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Storage;
using Scrivolo.Publisher;
using Scrivolo.Tests.Platform;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.CrossPromo;

/// <summary>The publisher's catalogue and videos, fetched by the game's own services over loopback.</summary>
public sealed class PublisherCatalogueTests : IDisposable
{
    readonly TempFolder folder = new();
    string videos => folder.PathOf("videos");
    string data => folder.PathOf("data");

    static readonly CatalogueEntry[] Demo =
    [
        new(1, "Sky Hopper", "https://store.example/apps?id=sky", "level5.mp4"),
        new(2, "Ocean Sketch", "https://store.example/apps?id=ocean", "level12.mp4"),
    ];

    /// <summary>
    /// The entries are added while the publisher is being configured, so a bad one makes the
    /// awaited start fail.
    /// </summary>
    Task<TestPublisher> Publisher(params CatalogueEntry[] entries) =>
        TestPublisher.Start([TestPublisher.Pair("adduration", "30"), TestPublisher.Pair("ad_inhouse", "")], folder: folder.PathOf("publisher"),
            configure: c =>
            {
                c.catalogue.AddRange(entries);
                c.videosDir = videos;
            });

    /// <summary>
    /// The data folder is the same for each game, so a second one finds the first one's cache.
    /// </summary>
    HeadlessHost Game(string publisher, MemoryPreferenceStore prefs) =>
        ServiceScene.Start(publisher, prefs, configure: s => s.dataDir = data);

    [Fact]
    public async Task The_game_caches_the_catalogues_videos_once_and_an_unchanged_catalogue_costs_no_video_request()
    {
        // The number selects the level and the file name: 5 gives level5.mp4, as the catalogue has
        // it.
        DemoVideo.Render(5, videos);
        DemoVideo.Render(12, videos);
        Directory.CreateDirectory(data);
        await using var publisher = await Publisher(Demo);
        var prefs = new MemoryPreferenceStore();
        using (var game = Game(publisher.url, prefs))
        {
            Assert.True(game.WaitFor(() => game.log.infos.Count(l => l == "File Saved!") == 2, 20), string.Join("\n", game.Texts()));
            Assert.Contains("Downloading!" + publisher.server.videoBase + "level5.mp4", game.log.infos);
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(videos, "level5.mp4")), File.ReadAllBytes(Path.Combine(data, "cache1.mp4")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(videos, "level12.mp4")), File.ReadAllBytes(Path.Combine(data, "cache2.mp4")));
        Assert.Equal("{\"ID\":2,\"GameUrl\":\"https://store.example/apps?id=ocean\",\"videoUrl\":\"" + publisher.server.videoBase + "level12.mp4\",\"NameGame\":\"Ocean Sketch\"}",
            prefs.GetString("adsInfor1"));
        int videoRequests = publisher.server.VideoRequests;
        // One request for each video.
        Assert.Equal(2, videoRequests);

        using (var again = Game(publisher.url, prefs))
        {
            Assert.True(again.WaitFor(() => again.Handed() == 1, 20));
            // The extra frames give a download time to start before its absence is checked.
            again.StepFrames(10);
            Assert.DoesNotContain(again.log.infos, l => l.StartsWith("Downloading!"));
        }
        Assert.Equal(videoRequests, publisher.server.VideoRequests);
    }

    [Fact]
    public async Task Only_the_catalogues_own_files_are_served()
    {
        // Only level5.mp4 is both listed and present. The other file is present but not listed,
        // while level12.mp4 is listed but not present.
        Directory.CreateDirectory(videos);
        File.WriteAllText(Path.Combine(videos, "level5.mp4"), "video");
        File.WriteAllText(Path.Combine(videos, "secret.mp4"), "not in the catalogue");
        await using var publisher = await Publisher(Demo);
        using var http = new HttpClient();
        Assert.Equal("video", await http.GetStringAsync(publisher.server.videoBase + "level5.mp4"));
        // The slashes are escaped because a plain "../" would be folded away by Uri before the
        // request is sent.
        foreach (var path in new[] { "secret.mp4", "level12.mp4", "..%2Fpublisher.json", "%2E%2E%2Fsecret.mp4" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(publisher.server.videoBase + path)).StatusCode);
    }

    /// <summary>
    /// The game splits entries at ";" and fields at "-", so either sign inside a field would shift
    /// what follows: "Sky-Hopper" would be read back as "Sky". An id of -2 would leave the first
    /// field empty.
    /// </summary>
    [Theory]
    [InlineData(2, "Sky-Hopper", "https://store.example/apps?id=sky", "level5.mp4", "the name")]
    [InlineData(2, "Sky Hopper", "https://store.example/apps?id=sky;x", "level5.mp4", "the link")]
    [InlineData(2, "Sky Hopper", "https://my-store.example/sky", "level5.mp4", "the link")]
    [InlineData(2, "Sky Hopper", "https://store.example/sky", "level-5.mp4", "the video")]
    [InlineData(2, "Sky Hopper", "https://store.example/sky", "../level5.mp4", "the video")]
    [InlineData(-2, "Sky Hopper", "https://store.example/sky", "level5.mp4", "the id")]
    [InlineData(2, "Sky Hopper", "file:///etc/passwd", "level5.mp4", "the link")]
    [InlineData(2, "", "https://store.example/sky", "level5.mp4", "the name")]
    public async Task A_catalogue_the_game_could_not_read_back_is_refused_naming_the_entry(int id, string name, string link, string video, string field)
    {
        // A good entry comes first, so the message has to give the bad one's position, counted
        // from 1.
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => Publisher(Demo[0], new CatalogueEntry(id, name, link, video)));
        Assert.Contains("catalogue entry 2", e.Message);
        Assert.Contains(field, e.Message);
    }

    public void Dispose() => folder.Dispose();
}
