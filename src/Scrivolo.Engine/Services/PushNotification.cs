namespace Scrivolo.Engine.Services;

/// <summary>The shown part of a push message.</summary>
public sealed record PushNotification(string title, string body);
