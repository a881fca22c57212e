using System.Net.Sockets;
using Scrivolo.Desktop;
using Scrivolo.Engine.Ads;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;
using Scrivolo.Layout;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>
/// Level files that would never end, block, or are larger than the settings allow, read by every reader of level
/// files: the level loader, the house ads' creatives, the pictures drawn while the window opens, and a player's own
/// file. Each is refused (or left alone) without waiting on it and without reading it whole.
/// </summary>
public sealed class HostileLevelReadersTests : IDisposable
{
    const string Level = "Levels/Level1";
    /// <summary>The limit the content's settings set for these tests.</summary>
    const long Limit = 64 * 1024;

    readonly TempContent content = new();
    readonly string scratch = Directory.CreateTempSubdirectory("hostile-readers-").FullName;
    readonly string path;
    Socket? socket;

    public HostileLevelReadersTests()
    {
        path = content.store.PathOf(Level + ".svg");
        string settings = File.ReadAllText(content.store.PathOf("settings.json"));
        content.Write("settings.json", settings.TrimEnd().TrimEnd('}') + $", \"maxLevelFileBytes\": {Limit} }}");
    }

    public void Dispose()
    {
        // A reader stuck opening the pipe is woken by a writer, so a failing case does not leave a thread behind.
        NamedPipe.Wake(path, asWriter: true);
        socket?.Dispose();
        content.Dispose();
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string file in Files.Keys)
            foreach (string reader in Readers.Keys)
                data.Add(file, reader);
        return data;
    }

    /// <summary>What is put in place of level 1, and what a refusal says.</summary>
    static readonly Dictionary<string, (Action<HostileLevelReadersTests> make, string reason)> Files = new()
    {
        ["a link to /dev/zero"] = (t => File.CreateSymbolicLink(t.path, "/dev/zero"), "not a regular file"),
        ["a named pipe"] = (t => NamedPipe.Make(t.path), "not a regular file"),
        ["a link to a named pipe"] = (t =>
        {
            string pipe = Path.Combine(t.scratch, "pipe");
            NamedPipe.Make(pipe);
            File.CreateSymbolicLink(t.path, pipe);
        }, "not a regular file"),
        ["a socket"] = (t =>
        {
            t.socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            t.socket.Bind(new UnixDomainSocketEndPoint(t.path));
        }, "not a regular file"),
        // A sound level, only larger than the settings allow (the built-in default would take it).
        ["a level over the settings' limit"] = (t =>
        {
            string text = File.ReadAllText(t.content.store.PathOf("Levels/Level2.svg"));
            File.WriteAllText(t.path, text.Replace("</svg>", "<!--" + new string('x', (int)Limit) + "--></svg>"));
        }, $"larger than {Limit} bytes"),
        ["a file that claims a gigabyte"] = (t =>
        {
            using var f = new FileStream(t.path, FileMode.Create);
            f.SetLength(1L << 30);
        }, $"larger than {Limit} bytes"),
    };

    /// <summary>Each reader on the file; what it reported, or null when it says nothing by design and only must not
    /// have used the file.</summary>
    static readonly Dictionary<string, Func<HostileLevelReadersTests, string?>> Readers = new()
    {
        ["the level loader"] = t =>
        {
            using var host = Play.Start(Play.Seen(1, 1), content: t.content);
            Assert.Equal(2, Play.Controller.currentLevelID);
            return string.Join("\n", host.log.errors);
        },
        ["the ads' creatives"] = t =>
        {
            using var host = Play.Start(Play.Seen(2, 2), content: t.content, houseAds: true);
            var overlay = host.scene.FindObjectOfType<AdOverlay>()!;
            overlay.levelCount = 1;
            try
            {
                overlay.MakeCreative(AdFormat.Interstitial);
                return "made a creative of it";
            }
            catch (InvalidDataException e) { return e.Message; }
        },
        ["the pictures drawn while the window opens"] = t =>
        {
            string rasters = Path.Combine(t.scratch, "rasters");
            var log = new MemoryLog();
            var work = StartupWork.Start(StartupWork.OpenStore(Path.Combine(t.scratch, "prefs.db"), log), log, t.content.store, new RasterCache(rasters, log));
            Assert.True(work.Rasterise(1f).Wait(TimeSpan.FromSeconds(20)), "the pictures were still being drawn");
            work.prefs.Result.Dispose();
            // The interface art is drawn beside the level, an entry a file; anything more is the level's.
            string art = t.content.store.PathOf(MainScene.UiFolder);
            int artFiles = Directory.Exists(art) ? Directory.GetFiles(art, "*.svg").Length : 0;
            return Directory.Exists(rasters) && Directory.EnumerateFileSystemEntries(rasters).Count() > artFiles ? "drew its pictures" : null;
        },
        ["a player's own file"] = t =>
        {
            var levels = LevelFiles.With(t.content.store, DeploymentSettings.Load(t.content.store, new MemoryLog()), new MemoryLog());
            try
            {
                levels.ReadAt(t.path);
                return "read it";
            }
            catch (InvalidDataException e) { return e.Message; }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_level_file_is_refused_by_every_reader_without_waiting_on_it_or_reading_it_whole(string file, string reader)
    {
        if (!OperatingSystem.IsLinux()) return;
        File.Delete(path);
        Files[file].make(this);

        string? said = null;
        long allocated = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                said = Readers[reader](this);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();

        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), $"{reader} is still reading {file}");
        if (failure != null) throw new Xunit.Sdk.XunitException($"{reader} failed on {file}: {failure}");
        if (said != null) Assert.Contains(Files[file].reason, said);
        // A game's start draws a few levels' pictures; a file read whole would be a gigabyte more.
        Assert.True(allocated < 512L << 20, $"{reader} allocated {allocated >> 20} MB on {file}");
    }
}
