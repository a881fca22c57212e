using System.Globalization;
using System.Net;
using System.Text.Json;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Storage;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Remote configuration over HTTP: a GET of one JSON object whose members are strings. 200 with such an object is a
/// success; 429 is throttled until the time its <c>Retry-After</c> gives (seconds or an HTTP date; a missing or
/// broken one counts as <see cref="DefaultThrottle"/>, with an error line); another 4xx is invalid; a network error,
/// a time-out, a 5xx, a body that is not an object of strings, or no address at all is an error. After a 429 no
/// request is sent to that address before its end time, at most <see cref="LongestThrottle"/> away, which is kept in
/// the preference store per address (written on the main loop through <c>toMainThread</c>) so a restart honours it.
/// Standard certificate validation.
/// Any thread; the fetch completes on a worker thread.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfig, IDisposable
{
    /// <summary>Preference key of the throttle end (UTC, round-trip text) before the address; earlier builds kept
    /// one such key for every address, and it is no longer read.</summary>
    public const string ThrottleKey = "RemoteConfigThrottledUntil";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);
    /// <summary>The longest a 429 may hold fetching back, whatever it asks (clients of the big configuration
    /// services fetch twice a day).</summary>
    public static readonly TimeSpan LongestThrottle = TimeSpan.FromDays(1);
    /// <summary>A configuration document larger than this is refused.</summary>
    public const int MaxDocumentBytes = 1 << 20;

    readonly Uri? address;
    readonly HttpClient http;
    readonly IPreferenceStore prefs;
    readonly ILog log;
    readonly Action<Action> toMainThread;
    readonly TimeProvider clock;
    readonly Lock gate = new();
    readonly RemoteConfigValues values = new();
    DateTimeOffset lastSuccess, throttledUntil;
    FetchInfo info = new(FetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);

    /// <param name="address">The document's address; null when none is configured (every fetch then fails).</param>
    /// <param name="prefs">Where the throttle end is kept; read here, so construct on the main thread.</param>
    /// <param name="toMainThread">Runs an action on the main loop (the store is written there).</param>
    public HttpRemoteConfig(Uri? address, IPreferenceStore prefs, ILog log, Action<Action> toMainThread,
        TimeSpan? timeout = null, TimeProvider? clock = null, HttpMessageHandler? handler = null)
    {
        this.address = address;
        this.prefs = prefs;
        this.log = log;
        this.toMainThread = toMainThread;
        this.clock = clock ?? TimeProvider.System;
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = timeout ?? DefaultTimeout;
        http.MaxResponseContentBufferSize = MaxDocumentBytes;
        // An end further away than a 429 may ask was not written by this build on a right clock.
        if (address != null
            && DateTimeOffset.TryParse(prefs.GetString(ThrottleKeyFor(address)), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var until)
            && until - this.clock.GetUtcNow() <= LongestThrottle)
            throttledUntil = until;
        if (prefs.HasKey(ThrottleKey)) prefs.DeleteKey(ThrottleKey);
    }

    /// <summary>Preference key of the throttle end for one address.</summary>
    public static string ThrottleKeyFor(Uri address) => ThrottleKey + " " + address.AbsoluteUri;

    public FetchInfo Info { get { lock (gate) return info; } }

    public void SetDefaults(IEnumerable<KeyValuePair<string, string>> defaults) => values.SetDefaults(defaults);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (address == null)
                return Fail(FetchFailureReason.Error, new InvalidOperationException("no remote configuration address is set"));
            if (now < throttledUntil)
                return Fail(FetchFailureReason.Throttled, new InvalidOperationException($"fetching is throttled until {throttledUntil:O}"));
            if (cacheExpiration > TimeSpan.Zero && values.hasFetched && now - lastSuccess < cacheExpiration)
            {
                info = info with { lastFetchStatus = FetchStatus.Success };
                return Task.CompletedTask;
            }
            info = info with { lastFetchStatus = FetchStatus.Pending };
        }
        return Task.Run(() => Fetch(address));
    }

    Task Fail(FetchFailureReason reason, Exception e)
    {
        info = new FetchInfo(FetchStatus.Failure, reason, throttledUntil.LocalDateTime);
        return Task.FromException(e);
    }

    async Task Fetch(Uri from)
    {
        HttpResponseMessage response;
        try
        {
            // Buffers the whole body (at most MaxDocumentBytes) within the time-out.
            response = await http.GetAsync(from).ConfigureAwait(false);
        }
        catch (TaskCanceledException e)
        {
            SetFailure(FetchFailureReason.Error);
            throw new TimeoutException($"the configuration server did not answer within {http.Timeout.TotalSeconds:0.#} s", e);
        }
        catch (HttpRequestException)
        {
            SetFailure(FetchFailureReason.Error);
            throw;
        }
        using (response)
        {
            int code = (int)response.StatusCode;
            if (response.StatusCode == HttpStatusCode.OK)
            {
                List<KeyValuePair<string, string>> document;
                try { document = Parse(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false)); }
                catch (InvalidDataException)
                {
                    SetFailure(FetchFailureReason.Error);
                    throw;
                }
                lock (gate)
                {
                    values.Fetched(document);
                    lastSuccess = clock.GetUtcNow();
                    info = info with { lastFetchStatus = FetchStatus.Success };
                }
                return;
            }
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var until = RetryAfter(response);
                lock (gate)
                {
                    throttledUntil = until;
                    info = new FetchInfo(FetchStatus.Failure, FetchFailureReason.Throttled, until.LocalDateTime);
                }
                toMainThread(() => prefs.SetString(ThrottleKeyFor(from), until.ToString("O", CultureInfo.InvariantCulture)));
                throw new HttpRequestException($"the configuration server asked to wait until {until:O} (429)");
            }
            SetFailure(code is >= 400 and < 500 ? FetchFailureReason.Invalid : FetchFailureReason.Error);
            throw new HttpRequestException($"the configuration server answered {code} {response.ReasonPhrase}");
        }
    }

    void SetFailure(FetchFailureReason reason)
    {
        lock (gate) info = info with { lastFetchStatus = FetchStatus.Failure, lastFetchFailureReason = reason };
    }

    /// <summary>The members of a JSON object of strings, in document order.</summary>
    internal static List<KeyValuePair<string, string>> Parse(byte[] body)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(body); }
        catch (JsonException e) { throw new InvalidDataException($"the configuration is not JSON: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the configuration is a JSON {doc.RootElement.ValueKind}, not an object");
            var list = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"the configuration member '{p.Name}' is a {p.Value.ValueKind}, not a string");
                int at = list.FindIndex(kv => kv.Key == p.Name);
                var kv = new KeyValuePair<string, string>(p.Name, p.Value.GetString()!);
                if (at >= 0) list[at] = kv; else list.Add(kv);
            }
            return list;
        }
    }

    DateTimeOffset RetryAfter(HttpResponseMessage response)
    {
        var now = clock.GetUtcNow();
        var header = response.Headers.RetryAfter;
        string raw = response.Headers.NonValidated.TryGetValues("Retry-After", out var values) ? string.Join(", ", values) : "";
        TimeSpan? asked = header?.Delta is { } delta && delta >= TimeSpan.Zero ? delta : header?.Date - now;
        if (asked > LongestThrottle)
        {
            log.Error($"Remote configuration: Retry-After '{raw}' asks for more than {LongestThrottle.TotalHours:0} h; not fetching for {LongestThrottle.TotalHours:0} h");
            return now + LongestThrottle;
        }
        if (asked is { } wait) return now + wait;
        log.Error(raw.Length == 0
            ? $"Remote configuration: the 429 carries no Retry-After; not fetching for {DefaultThrottle.TotalSeconds:0} s"
            : $"Remote configuration: Retry-After '{raw}' is neither seconds nor a date; not fetching for {DefaultThrottle.TotalSeconds:0} s");
        return now + DefaultThrottle;
    }

    public bool ActivateFetched() => values.ActivateFetched();

    public IReadOnlyList<string> Keys => values.Keys;

    public string GetString(string key) => values.GetString(key);

    public void Dispose() => http.Dispose();
}
