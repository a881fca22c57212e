namespace Scrivolo.Engine.Services;

/// <summary>How a download ended: <paramref name="ok"/>, or the error text of the network or HTTP failure.</summary>
public readonly record struct DownloadResult(bool ok, string error, long bytes)
{
    public static DownloadResult Failed(string error) => new(false, error, 0);
}
