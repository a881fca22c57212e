using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Push messaging from the publisher over server-sent events. The registration token is 32 random bytes
/// (base64url), made once and kept in the preference store; it travels only in the Authorization header and is never
/// written to a log, a file or an error text. Subscribing registers token and topic
/// (<c>POST {publisher}/v1/messaging/subscribe</c>) and opens the one long-lived stream
/// (<c>GET {publisher}/v1/messaging/stream</c>). Each event is a JSON message, raised as
/// <see cref="MessageReceived"/> on the stream's worker thread; one that is not a message is logged and skipped.
/// When the stream drops, or sends nothing (not even the publisher's "ping") for <c>idleTimeout</c>, it is opened
/// again after 1 s, doubling to 60 s, with jitter, and <c>Last-Event-ID</c> asks for what was missed, so nothing is
/// lost or delivered twice; a stream that opened, or a publisher that took the subscription again after it had
/// forgotten it (restarted), starts the wait from 1 s again. An event larger than <see cref="MaxEventBytes"/> drops
/// the stream (one line) and the wait goes on doubling. Any thread.
/// </summary>
public sealed partial class SseMessaging : IMessaging, IDisposable
{
    /// <summary>Preference key of the registration token.</summary>
    public const string TokenKey = "MessagingToken";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(45);
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(60);
    /// <summary>Largest event taken (all its lines). The publisher takes pushes of up to 1 MiB and its JSON escaping
    /// can make one up to six times longer; anything larger is a broken or hostile stream.</summary>
    public const int MaxEventBytes = 8 << 20;

    readonly Uri? publisher;
    readonly string? token;
    readonly ILog log;
    readonly TimeSpan idleTimeout;
    readonly Func<TimeSpan, CancellationToken, Task> delay;
    readonly HttpClient requests, stream;
    readonly CancellationTokenSource stop = new();
    readonly Lock gate = new();
    readonly HashSet<string> topics = new(StringComparer.Ordinal);
    EventHandler<TokenReceivedEventArgs>? tokenHandlers;
    bool tokenAnnounced, streaming;
    string? lastEventId;
    long lastSequence = -1;

    /// <param name="publisher">The publisher's address; null when none is configured (subscribing then fails).</param>
    /// <param name="prefs">Where the token is kept; read (and on first use written) here, so construct on the main thread.</param>
    /// <param name="delay">Waits between connections (<see cref="Task.Delay(TimeSpan, CancellationToken)"/> unless given).</param>
    public SseMessaging(Uri? publisher, IPreferenceStore prefs, ILog log, TimeSpan? idleTimeout = null, HttpMessageHandler? handler = null,
        Func<TimeSpan, CancellationToken, Task>? delay = null)
    {
        this.publisher = publisher == null ? null : PublisherServices.WithSlash(publisher);
        this.log = log;
        this.idleTimeout = idleTimeout ?? DefaultIdleTimeout;
        this.delay = delay ?? Task.Delay;
        if (publisher != null) token = LoadOrMakeToken(prefs);
        requests = handler == null ? new HttpClient() : new HttpClient(handler, false);
        requests.Timeout = RequestTimeout;
        // The stream stays open for as long as the run; its silence is watched by idleTimeout instead.
        stream = handler == null ? new HttpClient() : new HttpClient(handler, false);
        stream.Timeout = Timeout.InfiniteTimeSpan;
    }

    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            lock (gate) tokenHandlers += value;
            if (TokenRegistrationOnInitEnabled) AnnounceToken();
        }
        remove { lock (gate) tokenHandlers -= value; }
    }

    /// <summary>32 random bytes as base64url (43 characters).</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    static string LoadOrMakeToken(IPreferenceStore prefs)
    {
        string stored = prefs.GetString(TokenKey);
        if (TokenShape().IsMatch(stored)) return stored;
        string made = NewToken();
        prefs.SetString(TokenKey, made);
        return made;
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static Regex TokenShape() => Scrivolo.Wire.WireShapes.Token();

    /// <summary>Topic names as the publisher accepts them.</summary>
    internal static Regex TopicShape() => Scrivolo.Wire.WireShapes.Topic();

    public Task RequestPermissionAsync() => Task.CompletedTask;

    public Task SubscribeAsync(string topic) => Task.Run(() => Subscribe(topic));

    async Task Subscribe(string topic)
    {
        if (publisher == null || token == null) throw new ServiceException(MessagingError.NoPublisher, "no publisher address is set");
        if (!TopicShape().IsMatch(topic))
            throw new ServiceException(MessagingError.InvalidTopic, $"'{topic}' is not a topic name (1 to 200 of A-Z a-z 0-9 - _ . ~ %)");
        using var request = SubscribeRequest(publisher, token, topic);
        HttpResponseMessage response;
        try { response = await requests.SendAsync(request, stop.Token).ConfigureAwait(false); }
        catch (TaskCanceledException e) when (!stop.IsCancellationRequested)
        {
            throw new ServiceException(MessagingError.TimedOut, $"the publisher did not answer the subscription within {RequestTimeout.TotalSeconds:0} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new ServiceException(MessagingError.Network, $"the publisher cannot be reached: {e.Message}", e);
        }
        using (response)
        {
            int code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                var error = code switch
                {
                    401 or 403 => MessagingError.AuthenticationFailed,
                    400 => MessagingError.InvalidTopic,
                    >= 500 => MessagingError.ServerError,
                    _ => MessagingError.Unknown,
                };
                throw new ServiceException(error, $"the publisher refused the subscription to '{topic}': {code} {response.ReasonPhrase}");
            }
        }
        bool start;
        lock (gate)
        {
            topics.Add(topic);
            start = !streaming;
            streaming = true;
        }
        AnnounceToken();
        if (start) _ = Task.Run(() => RunStream(publisher, token));
    }

    void AnnounceToken()
    {
        EventHandler<TokenReceivedEventArgs>? handlers;
        lock (gate)
        {
            if (token == null || tokenAnnounced || tokenHandlers == null) return;
            tokenAnnounced = true;
            handlers = tokenHandlers;
        }
        Task.Run(() => Raise(() => handlers(this, new TokenReceivedEventArgs(token))));
    }

    /// <summary>What one connection showed of the publisher.</summary>
    sealed class Attempt
    {
        public bool opened, resubscribed;
    }

    sealed class EventTooLargeException() : IOException($"an event is larger than {MaxEventBytes >> 20} MiB");

    async Task RunStream(Uri from, string bearer)
    {
        var retry = FirstRetry;
        int resubscribedInARow = 0;
        while (!stop.IsCancellationRequested)
        {
            string why;
            var attempt = new Attempt();
            bool tooLarge = false;
            try
            {
                await ReadStream(from, bearer, attempt).ConfigureAwait(false);
                why = "the publisher closed it";
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (OperationCanceledException) { why = $"nothing came for {idleTimeout.TotalSeconds:0} s"; }
            catch (EventTooLargeException e)
            {
                why = e.Message;
                tooLarge = true;
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                why = e.Message;
            }
            resubscribedInARow = attempt.resubscribed ? resubscribedInARow + 1 : 0;
            // The publisher is up again: start the back-off again. Not for a stream that sent too much (it would be
            // opened every second), nor for one that keeps forgetting the subscription just taken.
            if ((attempt.opened && !tooLarge) || (attempt.resubscribed && resubscribedInARow == 1)) retry = FirstRetry;
            // Jitter of ±20 %, so many players do not come back at the same moment.
            var wait = retry * (0.8 + 0.4 * Random.Shared.NextDouble());
            log.Info($"Messaging stream dropped ({why}); reconnecting in {wait.TotalSeconds:0.0} s");
            try { await delay(wait, stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LongestRetry.Ticks));
        }
    }

    /// <summary>One connection of the stream, until it ends.</summary>
    async Task ReadStream(Uri from, string bearer, Attempt attempt)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(from, Scrivolo.Wire.PublisherRoutes.Stream));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        string? resumeFrom;
        lock (gate) resumeFrom = lastEventId;
        if (resumeFrom != null) request.Headers.Add(Scrivolo.Wire.PublisherRoutes.LastEventIdHeader, resumeFrom);

        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        idle.CancelAfter(idleTimeout);
        using var response = await stream.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
        if (response.StatusCode == System.Net.HttpStatusCode.Forbidden)
        {
            // The publisher no longer knows this token (it was restarted): register again, then come back.
            attempt.resubscribed = await Resubscribe(from, bearer).ConfigureAwait(false);
            throw new HttpRequestException(attempt.resubscribed
                ? "the publisher had forgotten the subscription; subscribed again"
                : "the publisher had forgotten the subscription and did not take it again");
        }
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"the publisher answered the stream with {(int)response.StatusCode} {response.ReasonPhrase}");
        attempt.opened = true;
        await using var body = new EventSizeLimit(await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false));
        await foreach (var item in SseParser.Create(body).EnumerateAsync(idle.Token).ConfigureAwait(false))
        {
            idle.CancelAfter(idleTimeout);
            if (item.EventType == Scrivolo.Wire.PublisherRoutes.PingEvent) continue;
            if (!IsNew(item.EventId)) continue;
            Deliver(item.Data);
        }
    }

    /// <summary>Registers every topic again; true when the publisher took them all.</summary>
    async Task<bool> Resubscribe(Uri from, string bearer)
    {
        string[] all;
        lock (gate) all = topics.ToArray();
        bool taken = true;
        foreach (var topic in all)
        {
            using var request = SubscribeRequest(from, bearer, topic);
            using var response = await requests.SendAsync(request, stop.Token).ConfigureAwait(false);
            taken &= response.IsSuccessStatusCode;
        }
        return taken;
    }

    /// <summary>The stream's body, failing with <see cref="EventTooLargeException"/> once one event (the bytes since
    /// the last blank line) passes <see cref="MaxEventBytes"/>, before the parser has buffered them.</summary>
    sealed class EventSizeLimit(Stream inner) : Stream
    {
        // Reads are taken in small pieces, so no more than this is read past the limit.
        const int Piece = 64 << 10;
        long eventBytes;
        bool atLineStart = true, afterCr;

        public override int Read(byte[] buffer, int offset, int count) =>
            Check(buffer.AsSpan(offset, inner.Read(buffer, offset, Math.Min(count, Piece))));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            int n = await inner.ReadAsync(buffer[..Math.Min(buffer.Length, Piece)], cancellationToken).ConfigureAwait(false);
            return Check(buffer.Span[..n]);
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        int Check(ReadOnlySpan<byte> read)
        {
            foreach (byte b in read)
            {
                if (b == '\n' && afterCr) { afterCr = false; continue; }
                afterCr = b == '\r';
                if (b is (byte)'\n' or (byte)'\r')
                {
                    if (atLineStart) eventBytes = 0; // a blank line ends the event
                    atLineStart = true;
                    continue;
                }
                atLineStart = false;
                if (++eventBytes > MaxEventBytes) throw new EventTooLargeException();
            }
            return read.Length;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        // The inner stream asynchronously, then the base's own part (it ends in Dispose, which finds it disposed).
        public override async ValueTask DisposeAsync()
        {
            await inner.DisposeAsync().ConfigureAwait(false);
            await base.DisposeAsync().ConfigureAwait(false);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    static HttpRequestMessage SubscribeRequest(Uri from, string bearer, string topic)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(from, Scrivolo.Wire.PublisherRoutes.Subscribe));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        request.Content = new StringContent(JsonSerializer.Serialize(new Dictionary<string, string> { ["topic"] = topic }),
            Encoding.UTF8, "application/json");
        return request;
    }

    /// <summary>Remembers the event's id; false for an id at or below the last one seen (already delivered).</summary>
    bool IsNew(string? id)
    {
        if (string.IsNullOrEmpty(id)) return true;
        lock (gate)
        {
            if (long.TryParse(id, out long n))
            {
                if (n <= lastSequence) return false;
                lastSequence = n;
            }
            lastEventId = id;
            return true;
        }
    }

    void Deliver(string data)
    {
        PushMessage message;
        try { message = ParseMessage(data); }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            log.Error($"Messaging: skipped an event that is not a message ({e.Message})");
            return;
        }
        var handlers = MessageReceived;
        if (handlers != null && !stop.IsCancellationRequested) Raise(() => handlers(this, new MessageReceivedEventArgs(message)));
    }

    void Raise(Action call)
    {
        try { call(); }
        catch (Exception e) { log.Error($"Messaging: a handler failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary><c>{"notification":{"title","body"},"from","link","data":{}}</c>, every member optional; members of
    /// another kind than these are an error.</summary>
    internal static PushMessage ParseMessage(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"a message is a JSON object, not {root.ValueKind}");
        var m = new PushMessage();
        if (root.TryGetProperty("notification", out var n) && n.ValueKind != JsonValueKind.Null)
        {
            if (n.ValueKind != JsonValueKind.Object) throw new InvalidDataException("notification is not an object");
            m.notification = new PushNotification(Text(n, "title"), Text(n, "body"));
        }
        m.from = Text(root, "from");
        string link = Text(root, "link");
        if (link.Length > 0)
            m.link = Uri.TryCreate(link, UriKind.Absolute, out var u) ? u : throw new InvalidDataException($"link '{link}' is not an absolute address");
        if (root.TryGetProperty("data", out var d) && d.ValueKind != JsonValueKind.Null)
        {
            if (d.ValueKind != JsonValueKind.Object) throw new InvalidDataException("data is not an object");
            foreach (var p in d.EnumerateObject())
                m.data.Add(new(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new InvalidDataException($"data member '{p.Name}' is not a string")));
        }
        return m;
    }

    static string Text(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new InvalidDataException($"{name} is not a string");
    }

    /// <summary>Closes the stream; nothing is raised afterwards. Any thread.</summary>
    public void Dispose()
    {
        stop.Cancel();
        requests.Dispose();
        stream.Dispose();
    }
}
