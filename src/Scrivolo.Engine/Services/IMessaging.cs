namespace Scrivolo.Engine.Services;

/// <summary>
/// The push-messaging service. Any thread; the two events and the tasks' completions come on worker threads.
/// </summary>
public interface IMessaging
{
    /// <summary>When true (the default), the token is announced (<see cref="TokenReceived"/>) as soon as a handler
    /// is added; when false, at the first successful subscription.</summary>
    bool TokenRegistrationOnInitEnabled { get; set; }

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>Registers the token for <paramref name="topic"/>; messages for it then arrive as
    /// <see cref="MessageReceived"/>. Fails with a <see cref="ServiceException"/> carrying a
    /// <see cref="MessagingError"/>.</summary>
    Task SubscribeAsync(string topic);

    /// <summary>Asks for permission to show notifications (granted at once on a desktop).</summary>
    Task RequestPermissionAsync();
}
