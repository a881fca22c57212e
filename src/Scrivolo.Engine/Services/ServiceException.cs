namespace Scrivolo.Engine.Services;

/// <summary>An error raised by an outside service, with the service's own error code (for messaging, a
/// <see cref="MessagingError"/>). Its text never carries the registration token.</summary>
public sealed class ServiceException(int errorCode, string message, Exception? inner = null) : Exception(message, inner)
{
    public readonly int errorCode = errorCode;

    public ServiceException(MessagingError code, string message, Exception? inner = null) : this((int)code, message, inner) { }
}
