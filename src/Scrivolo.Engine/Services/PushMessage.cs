namespace Scrivolo.Engine.Services;

/// <summary>A received push message: an optional notification, the sender, an optional link and a data table
/// (in the order the message gave it).</summary>
public sealed class PushMessage
{
    public PushNotification? notification;
    public string from = "";
    public Uri? link;
    public readonly List<KeyValuePair<string, string>> data = new();
}
