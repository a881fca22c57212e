namespace Scrivolo.Engine.Services;

/// <summary>How the last fetch of the remote configuration ended.</summary>
public enum FetchStatus
{
    Success,
    Failure,
    Pending,
}
