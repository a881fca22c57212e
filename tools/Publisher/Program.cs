/*
 * Picks one command from the first argument, parses the rest into named options and runs it,
 * giving an exit code. A command starts the messaging and analytics server and waits for its
 * shutdown, posts one message to a running server over HTTP, prints stored event counts, or
 * renders demo videos. The commands report failure by throwing: Run turns the exception type into
 * the code, and only a refused push returns 1 by itself. Parsing knows no option names, so each
 * command first states the ones it takes, before it touches a file or the network.
 */
using System.Text;
using System.Text.Json;
using Scrivolo.Game;

namespace Scrivolo.Publisher;

/// <summary>
/// The publisher's command line:
/// <c>Publisher [serve] [--config FILE] [--listen URL] [--fault 429|500|badjson|stall] [--db FILE] [--redis HOST:PORT] [--analytics-db CONNECTION]</c>,
/// <c>Publisher push --title T --body B [--data k=v]… [--topic T] [--from S] [--link URL] [--server URL]</c> and
/// <c>Publisher stats [--db FILE] [--config FILE] [--analytics-db CONNECTION]</c> and <c>Publisher demo-videos [--config FILE] [--out DIR] [--levels 5,12,37]</c>.
/// Exit codes: 0 done, 1 failed, 2 a command line it does not
/// understand.
/// </summary>
public static class Program
{
    /// <summary>
    /// Help prints this to the normal output, a bad command line to the errors. The indentation up
    /// to the closing quotes is not part of the text, so a new line must be indented at least that
    /// far.
    /// </summary>
    const string Usage = """
        Usage:
          Publisher [serve] [--config FILE] [--listen URL] [--fault 429|500|badjson|stall] [--db FILE]
                    [--redis HOST:PORT] [--analytics-db "CONNECTION STRING"]
              serve the configuration, messaging and analytics (default http://127.0.0.1:8787, loopback only);
              --redis shares messages and subscriptions with every instance on that Redis, --analytics-db stores
              analytics in PostgreSQL (Npgsql connection string) instead of the SQLite file
          Publisher push --title T --body B [--data KEY=VALUE]... [--topic T] [--from S] [--link URL] [--server URL] [--config FILE]
              send a message to the games connected to a running server (with the push key publisher.json names,
              else from this machine)
          Publisher stats [--db FILE] [--config FILE] [--analytics-db "CONNECTION STRING"]
              print how many analytics events of each name arrived (in PostgreSQL with --analytics-db)
          Publisher demo-videos [--config FILE] [--out DIR] [--levels 5,12,37]
              render the catalogue's demo videos (level N's reveal, levelN.mp4, 240 x 426, 30 fps, 4 s) with ffmpeg
              into the videos folder
        """;

    public static Task<int> Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command line, printing to <paramref name="output"/> and <paramref name="errors"/> (the
    /// console's own for the program; tests hand in their own, as the console is one for the whole process).</summary>
    public static async Task<int> Run(string[] args, TextWriter output, TextWriter errors)
    {
        // Looked for before any parsing, so a help flag wins wherever it stands, even after a verb
        // or where an option's value would be.
        if (args is ["help"] || args.Any(a => a is "--help" or "-h"))
            return Help(output);
        try
        {
            // With no arguments, or when the first starts with a dash, the verb is serve and
            // nothing is cut off: "--listen URL" reaches the parser whole.
            string verb = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "serve";
            var rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
            var o = Options.Parse(rest, verb == "push" ? ["--data"] : []);
            // Awaited here rather than handed back as a task, so that what a command throws later
            // still reaches the catches below.
            return verb switch
            {
                "serve" => await Serve(o, output),
                "push" => await Push(o, output, errors),
                "stats" => await Stats(o, output),
                "demo-videos" => DemoVideos(o, output),
                "help" => Help(output),
                _ => throw new ArgumentException($"unknown verb '{verb}'"),
            };
        }
        catch (ArgumentException e)
        {
            errors.WriteLine($"Publisher: {e.Message}");
            errors.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or HttpRequestException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Publisher: {e.Message}");
            return 1;
        }
    }

    static int Help(TextWriter output)
    {
        output.WriteLine(Usage);
        return 0;
    }

    /// <summary>
    /// The --db override goes into the loaded settings, so callers read analyticsDb without asking
    /// where it came from. A missing file throws an IOException, which ends as exit code 1.
    /// </summary>
    static PublisherConfig Config(Options o)
    {
        var c = PublisherConfig.Load(o.Get("--config") ?? PublisherConfig.DefaultPath);
        if (o.Get("--db") is { } db) c.analyticsDb = db;
        return c;
    }

    /// <summary>The shared backends' warnings (lost connections), on the console beside the server's own log.</summary>
    static readonly ILogger ServiceLog = LoggerFactory.Create(b => b.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; }))
        .CreateLogger("Scrivolo.Publisher");

    static async Task<int> Serve(Options o, TextWriter output)
    {
        o.Only("--config", "--listen", "--fault", "--db", "--redis", "--analytics-db");
        var fault = o.Get("--fault") switch
        {
            null => Fault.None,
            "429" => Fault.TooManyRequests,
            "500" => Fault.ServerError,
            "badjson" => Fault.BadJson,
            "stall" => Fault.Stall,
            var f => throw new ArgumentException($"--fault is 429, 500, badjson or stall, not '{f}'"),
        };
        var config = Config(o);
        string? redis = o.Get("--redis"), analyticsDb = o.Get("--analytics-db");
        // Checked before the shared backends are made, so contradictory options open no
        // connection.
        if (analyticsDb != null && o.Get("--db") != null) throw new ArgumentException("--db and --analytics-db name two analytics stores: give one");
        // Null when neither shared store is named. One option is enough to build them, and the
        // other is then passed as null.
        var backends = redis == null && analyticsDb == null ? null : await PublisherBackends.SharedAsync(config, redis, analyticsDb, ServiceLog);
        // Disposed when the wait below ends, whether it returns or throws.
        await using var server = await PublisherServer.StartAsync(config, o.Get("--listen") ?? PublisherServer.DefaultListen, fault, backends: backends);
        output.WriteLine($"Publisher listening on {server.address.AbsoluteUri.TrimEnd('/')}" +
                          (fault == Fault.None ? "" : $" (fault {o.Get("--fault")})") +
                          (redis == null ? "" : $"; messages in Redis at {redis}") +
                          (analyticsDb == null ? $"; analytics in {Path.GetFullPath(config.analyticsDb)}" : "; analytics in PostgreSQL"));
        await server.WaitForShutdownAsync();
        return 0;
    }

    static async Task<int> Push(Options o, TextWriter output, TextWriter errors)
    {
        o.Only("--title", "--body", "--data", "--topic", "--from", "--link", "--server", "--config");
        var data = new Dictionary<string, string>();
        foreach (var pair in o.All("--data"))
        {
            // Splits at the first equals sign: "a=b=c" gives key "a" and value "b=c", and "a=" an
            // empty value. No sign (-1) or an empty key (0) is refused. A key given twice keeps
            // its last value.
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"--data takes KEY=VALUE, not '{pair}'");
            data[pair[..eq]] = pair[(eq + 1)..];
        }
        // Either of title and body makes a notification, with the other as empty text; with
        // neither it is null, as is data when no pair was given.
        var message = new PushBody(o.Get("--topic"),
            o.Get("--title") != null || o.Get("--body") != null ? new WireNotification(o.Get("--title") ?? "", o.Get("--body") ?? "") : null,
            o.Get("--from"), o.Get("--link"), data.Count > 0 ? data : null);
        if (message.message == new WireMessage())
            throw new ArgumentException("push needs --title/--body, --data, --from or --link");
        // The key the server checks, from the same publisher.json (a missing default file: none, from this machine).
        string configPath = o.Get("--config") ?? PublisherConfig.DefaultPath;
        // A file named with --config is loaded without looking whether it exists, so a mistyped
        // path fails instead of quietly sending no key.
        var key = o.Get("--config") != null || File.Exists(configPath) ? PushKey.Text(PublisherConfig.Load(configPath)) : null;

        // Trailing slashes are trimmed first, so an address given with or without one yields a
        // single slash before the route.
        var server = new Uri((o.Get("--server") ?? PublisherServer.DefaultListen).TrimEnd('/') + "/" + PublisherRoutes.Push);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var request = new HttpRequestMessage(HttpMethod.Post, server)
        {
            Content = new StringContent(JsonSerializer.Serialize(message, WireJson.Default.PushBody), Encoding.UTF8, "application/json"),
        };
        if (key != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key);
        using var response = await http.SendAsync(request);
        // Read before the status is checked, as both outcomes need it: a refusal prints it as it
        // came, a success parses it.
        string answer = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            errors.WriteLine($"Publisher: the server answered {(int)response.StatusCode}: {answer}");
            return 1;
        }
        var r = JsonSerializer.Deserialize(answer, WireJson.Default.PushAnswer)!;
        output.WriteLine($"pushed message {r.id} to {r.topic}: {r.delivered} open streams");
        return 0;
    }

    static async Task<int> Stats(Options o, TextWriter output)
    {
        o.Only("--db", "--config", "--analytics-db");
        List<(string name, long count)> counts;
        // The configuration is not loaded on this branch. The database's exception is rethrown as
        // an IOException because Run's filter knows that type, which gives exit code 1 and a
        // one-line message.
        if (o.Get("--analytics-db") is { } connection)
            try { counts = await PostgresAnalyticsStore.EventCountsAsync(connection); }
            catch (Npgsql.NpgsqlException e) { throw new IOException($"PostgreSQL: {e.Message}", e); }
        else
        {
            string path = Config(o).analyticsDb;
            if (!File.Exists(path)) throw new IOException($"no analytics file at {Path.GetFullPath(path)}");
            counts = AnalyticsStore.EventCounts(path);
        }
        // Counts are right-aligned in eight columns, so 42 gets six spaces before it; a longer
        // number is printed whole and shifts its line.
        foreach (var (name, count) in counts) output.WriteLine($"{count,8}  {name}");
        output.WriteLine($"{counts.Sum(c => c.count),8}  events in all");
        return 0;
    }

    static int DemoVideos(Options o, TextWriter output)
    {
        o.Only("--config", "--out", "--levels");
        // The configuration is read only without --out, so a run that names its folder needs no
        // publisher.json.
        string folder = o.Get("--out") ?? Config(o).videosDir;
        // Evaluated lazily: each number is checked when the loop below reaches it, so "5,x"
        // renders level 5 before the "x" ends the run with exit code 2.
        var levels = (o.Get("--levels") ?? "5,12,37").Split(',').Select(t =>
            int.TryParse(t, out int n) && n is >= 1 and <= LevelFiles.Count ? n : throw new ArgumentException($"--levels takes level numbers 1 to {LevelFiles.Count}, not '{t}'"));
        foreach (int level in levels)
            output.WriteLine($"wrote {DemoVideo.Render(level, folder)}");
        return 0;
    }

    /// <summary><c>--name value</c> or <c>--name=value</c>; names in <c>repeatable</c> may come more than once.</summary>
    sealed class Options
    {
        /// <summary>
        /// A list rather than a dictionary, since a repeatable name may occur several times and All
        /// returns its values in the order given.
        /// </summary>
        readonly List<KeyValuePair<string, string>> given = new();

        public static Options Parse(string[] args, string[] repeatable)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{a}'");
                string name = a, value;
                int eq = a.IndexOf('=');
                // The name ends at the first equals sign, so "--data=k=v" is "--data" with "k=v".
                // Position 2 would leave a bare "--" as the name and does not count. Without a
                // sign the next argument is the value, even if it starts with dashes.
                if (eq > 2) { name = a[..eq]; value = a[(eq + 1)..]; }
                else if (i + 1 < args.Length) value = args[++i];
                else throw new ArgumentException($"{a} needs a value");
                if (!repeatable.Contains(name) && o.given.Any(g => g.Key == name)) throw new ArgumentException($"{name} is given more than once");
                o.given.Add(new(name, value));
            }
            return o;
        }

        /// <summary>
        /// Null means the option was not given; "--title=" gives an empty string, which callers
        /// testing for null count as given.
        /// </summary>
        public string? Get(string name) => given.Where(g => g.Key == name).Select(g => g.Value).FirstOrDefault();
        public IEnumerable<string> All(string name) => given.Where(g => g.Key == name).Select(g => g.Value);

        /// <summary>
        /// Parse accepts any name after two dashes, so this is where a misspelt or foreign option
        /// is refused. A new option must be added to its command's list.
        /// </summary>
        public void Only(params string[] names)
        {
            foreach (var g in given)
                if (!names.Contains(g.Key)) throw new ArgumentException($"unknown option '{g.Key}'");
        }
    }
}
