namespace Scrivolo.Publisher;

/// <summary>A pushed message as the server keeps it: its id (one sequence for the whole server), topic and JSON.</summary>
public sealed record StoredMessage(long id, string topic, string json);
