using StackExchange.Redis;

namespace Scrivolo.Publisher;

/// <summary>
/// The message log, fan-out and subscriptions shared by every instance through one Redis. Each topic is a Redis
/// Stream trimmed to <c>messagesKept</c>; every message also goes to one feed stream that each instance tails
/// (XREAD BLOCK on a connection of its own) to reach its own streams. A message's id comes from one counter
/// (INCR), taken in the same script that appends it, so ids increase in the order messages enter the log, across
/// instances and restarts. A subscription is a hash per token hash (its topics and position) that expires
/// <c>subscriptionHours</c> after its last subscribe. Any thread.
/// </summary>
public sealed class RedisState : IMessageLog, IFanOut, ISubscriptions, IAsyncDisposable
{
    // One hash tag: every key lives in the same slot, so the scripts may touch them together.
    const string Prefix = "{scrivolo}:";
    static readonly RedisKey Counter = Prefix + "id", Feed = Prefix + "feed";
    /// <summary>The feed only carries messages to the instances tailing it; it keeps a few seconds' worth.</summary>
    const int FeedKept = 10_000;

    // The id is the counter's next value, or the clock (µs) when that is higher: ids keep increasing even after
    // Redis lost its data, and the clocks of the instances need not agree (the counter holds the highest).
    const string AppendScript = """
        local id = redis.call('INCR', KEYS[1])
        local now = tonumber(ARGV[5])
        if id < now then
          redis.call('SET', KEYS[1], ARGV[5])
          id = now
        end
        local sid = string.format('%.0f', id) .. '-0'
        redis.call('XADD', KEYS[2], 'MAXLEN', ARGV[1], sid, 'j', ARGV[2])
        redis.call('XADD', KEYS[3], 'MAXLEN', '~', ARGV[4], sid, 't', ARGV[3], 'j', ARGV[2])
        return id
        """;
    const string SubscribeScript = """
        redis.call('HSET', KEYS[1], 't:' .. ARGV[1], '1', 'p', ARGV[2])
        redis.call('PEXPIRE', KEYS[1], ARGV[3])
        return 0
        """;

    readonly ConnectionMultiplexer redis, tail;
    readonly IDatabase db;
    readonly int kept;
    readonly TimeSpan lifetime;
    readonly CancellationTokenSource stopping = new();
    readonly ILogger? log;
    Task? tailing;

    RedisState(ConnectionMultiplexer redis, ConnectionMultiplexer tail, int kept, TimeSpan lifetime, ILogger? log)
    {
        this.redis = redis;
        this.tail = tail;
        this.kept = kept;
        this.lifetime = lifetime;
        this.log = log;
        db = redis.GetDatabase();
    }

    /// <summary>Connects to <paramref name="address"/> (HOST:PORT, or any StackExchange.Redis configuration).</summary>
    public static async Task<RedisState> ConnectAsync(string address, int messagesKept, TimeSpan subscriptionLifetime, ILogger? log = null)
    {
        var options = ConfigurationOptions.Parse(address);
        options.AbortOnConnectFail = false;
        options.ClientName = "scrivolo-publisher";
        var redis = await ConnectionMultiplexer.ConnectAsync(options);
        if (!redis.IsConnected)
        {
            await redis.DisposeAsync();
            throw new IOException($"Redis at {address} does not answer");
        }
        // The tail blocks its connection in XREAD, so it gets a connection of its own.
        var tailOptions = options.Clone();
        // Its answers are read by hand, in their RESP2 shape (arrays, not maps).
        tailOptions.Protocol = RedisProtocol.Resp2;
        tailOptions.SyncTimeout = tailOptions.AsyncTimeout = (int)(BlockFor.TotalMilliseconds + 10_000);
        var tail = await ConnectionMultiplexer.ConnectAsync(tailOptions);
        var state = new RedisState(redis, tail, messagesKept, subscriptionLifetime, log);
        return state;
    }

    static RedisKey TopicKey(string topic) => Prefix + "t:" + topic;
    static RedisKey TokenKey(string tokenHash) => Prefix + "s:" + tokenHash;

    public async Task<StoredMessage> AppendAsync(string topic, string json, CancellationToken cancel = default)
    {
        var id = (long)await db.ScriptEvaluateAsync(AppendScript, [Counter, TopicKey(topic), Feed], [kept, json, topic, FeedKept, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000]);
        return new StoredMessage(id, topic, json);
    }

    public async Task<IReadOnlyList<StoredMessage>> ReadAfterAsync(IReadOnlyCollection<string> topics, long after, CancellationToken cancel = default)
    {
        var batch = db.CreateBatch();
        var reads = topics.Select(t => (t, read: batch.StreamRangeAsync(TopicKey(t), $"{after + 1}-0", "+"))).ToList();
        batch.Execute();
        var list = new List<StoredMessage>();
        foreach (var (topic, read) in reads)
            foreach (var e in await read)
                list.Add(new StoredMessage(IdOf(e.Id), topic, (string)e["j"]!));
        list.Sort((a, b) => a.id.CompareTo(b.id));
        return list;
    }

    public async Task<long> LastIdAsync(CancellationToken cancel = default) => (long)await db.StringGetAsync(Counter);

    static long IdOf(RedisValue streamId)
    {
        string s = streamId!;
        return long.Parse(s.AsSpan(0, s.IndexOf('-')));
    }

    static readonly TimeSpan BlockFor = TimeSpan.FromSeconds(2);

    public async Task StartAsync(Action<StoredMessage> deliver, CancellationToken stop)
    {
        // Starts after the feed's newest entry: what comes later is delivered, what came before is in the log.
        var newest = await tail.GetDatabase().StreamRangeAsync(Feed, "-", "+", 1, Order.Descending);
        string from = newest.Length > 0 ? (string)newest[0].Id! : "0-0";
        var linked = CancellationTokenSource.CreateLinkedTokenSource(stop, stopping.Token);
        tailing = Task.Run(() => Tail(from, deliver, linked.Token), CancellationToken.None);
    }

    async Task Tail(string from, Action<StoredMessage> deliver, CancellationToken stop)
    {
        var tailDb = tail.GetDatabase();
        string block = ((int)BlockFor.TotalMilliseconds).ToString();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var answer = await tailDb.ExecuteAsync("XREAD", "COUNT", "1000", "BLOCK", block, "STREAMS", (string)Feed!, from);
                if (!answer.IsNull) from = Deliver(answer, deliver, from);
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                log?.LogWarning("reading the Redis feed failed ({Error}); trying again", e.Message);
                try { await Task.Delay(500, stop); } catch (OperationCanceledException) { break; }
            }
            catch (Exception)
            {
                break;
            }
        }
    }

    /// <summary>Hands over the entries of an XREAD answer, <c>[[feed, [[id, [field, value, …]], …]]]</c>; returns the last id.</summary>
    static string Deliver(RedisResult answer, Action<StoredMessage> deliver, string from)
    {
        foreach (var stream in (RedisResult[])answer!)
            foreach (var entry in (RedisResult[])((RedisResult[])stream!)[1]!)
            {
                var parts = (RedisResult[])entry!;
                from = (string)parts[0]!;
                var fields = (RedisResult[])parts[1]!;
                string? topic = null, json = null;
                for (int i = 0; i + 1 < fields.Length; i += 2)
                    switch ((string?)fields[i])
                    {
                        case "t": topic = (string?)fields[i + 1]; break;
                        case "j": json = (string?)fields[i + 1]; break;
                    }
                if (topic != null && json != null) deliver(new StoredMessage(IdOf(from), topic, json));
            }
        return from;
    }

    public Task SubscribeAsync(string tokenHash, string topic, long position, CancellationToken cancel = default) =>
        db.ScriptEvaluateAsync(SubscribeScript, [TokenKey(tokenHash)], [topic, position, (long)lifetime.TotalMilliseconds]);

    public async Task<Subscription?> FindAsync(string tokenHash, CancellationToken cancel = default)
    {
        var fields = await db.HashGetAllAsync(TokenKey(tokenHash));
        var topics = new List<string>();
        long position = 0;
        foreach (var f in fields)
        {
            string name = f.Name!;
            if (name.StartsWith("t:", StringComparison.Ordinal)) topics.Add(name[2..]);
            else if (name == "p") position = (long)f.Value;
        }
        return topics.Count > 0 ? new Subscription(topics, position) : null;
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        if (tailing != null)
            try { await tailing.WaitAsync(BlockFor + TimeSpan.FromSeconds(3)); }
            catch (TimeoutException) { }
        await tail.DisposeAsync();
        await redis.DisposeAsync();
        stopping.Dispose();
    }
}
