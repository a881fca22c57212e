/*
 * Carries one received push message to the handlers of MessageReceived.
 */
namespace Scrivolo.Engine.Services;

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public readonly PushMessage message = message;
}
