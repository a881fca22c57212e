namespace Scrivolo.Engine.Services;

/// <summary>Fetches a file over HTTP into a file on disk. Safe from any thread.</summary>
public interface IDownloader
{
    /// <summary>GETs <paramref name="url"/> and writes the body into a new file at <paramref name="path"/>, flushed
    /// to disk before the task ends. The work runs in the background; the task never faults: a failure is a result
    /// with its error text, and then no file is left at <paramref name="path"/>.</summary>
    Task<DownloadResult> Download(string url, string path, CancellationToken cancel = default);
}
