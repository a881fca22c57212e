namespace Scrivolo.Engine.Services;

/// <summary>The messaging service's error codes, carried by <see cref="ServiceException.errorCode"/>.</summary>
public enum MessagingError
{
    None = 0,
    Unknown = 1,
    /// <summary>No publisher address is set.</summary>
    NoPublisher = 2,
    /// <summary>A topic name the service does not accept.</summary>
    InvalidTopic = 3,
    /// <summary>The publisher did not accept the registration token.</summary>
    AuthenticationFailed = 4,
    /// <summary>The publisher could not be reached.</summary>
    Network = 5,
    /// <summary>The publisher did not answer in time.</summary>
    TimedOut = 6,
    /// <summary>The publisher answered with a server error.</summary>
    ServerError = 7,
}
