using System.Text.Json.Serialization;

namespace Scrivolo.Wire;

/// <summary>POST subscribe: the topic to take.</summary>
public sealed record SubscribeBody(string topic);

/// <summary>A message's notification (either text may be absent).</summary>
public sealed record WireNotification(string? title = null, string? body = null);

/// <summary>A message as the games get it on their stream (absent members are left out).</summary>
public sealed record WireMessage(WireNotification? notification = null, string? from = null, string? link = null,
    Dictionary<string, string>? data = null);

/// <summary>POST push: a message and its topic (the server's own topic when absent).</summary>
public sealed record PushBody(string? topic = null, WireNotification? notification = null, string? from = null, string? link = null,
    Dictionary<string, string>? data = null)
{
    [JsonIgnore] public WireMessage message => new(notification, from, link, data);
}

/// <summary>What a push answers: the message's id, its topic and the open streams that take it.</summary>
public sealed record PushAnswer(long id, string topic, int delivered);

/// <summary>One analytics row as a game sends it: its own row id, time, kind ("event" or "property"), name, value.</summary>
public sealed record AnalyticsRow(long id, string time, string kind, string name, string value);

/// <summary>POST analytics: a game's rows, under its client id.</summary>
public sealed record AnalyticsBatch(string client, List<AnalyticsRow> rows);

/// <summary>What a batch answers: rows received and how many of them were new.</summary>
public sealed record BatchAnswer(int received, int added);

/// <summary>What a refused request answers: one line saying why.</summary>
public sealed record ErrorAnswer(string error);

/// <summary>The contract's JSON: camelCase names as declared, absent members left out, types checked strictly
/// (a missing or null required member, or a value of the wrong type, is an error).</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true, MaxDepth = 8)]
[JsonSerializable(typeof(SubscribeBody))]
[JsonSerializable(typeof(WireMessage))]
[JsonSerializable(typeof(PushBody))]
[JsonSerializable(typeof(PushAnswer))]
[JsonSerializable(typeof(AnalyticsBatch))]
[JsonSerializable(typeof(BatchAnswer))]
[JsonSerializable(typeof(ErrorAnswer))]
public sealed partial class WireJson : JsonSerializerContext;
