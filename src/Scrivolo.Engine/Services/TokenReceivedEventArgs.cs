namespace Scrivolo.Engine.Services;

/// <summary>A registration token arrived. The token is a secret: it is never written to a log.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public readonly string token = token;
}
