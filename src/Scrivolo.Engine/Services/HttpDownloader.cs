/*
 * Download checks the address, asks for the headers, then copies the body in chunks into a newly
 * created file, and reports the failures it catches as a DownloadResult. One token, linked to the
 * caller's and cancelled after the time limit, goes through the network and file calls alike. The
 * local function Fail builds the result for failures that can come after the file exists and
 * removes the partial file. Calls share one HttpClient, which lives until Dispose.
 */
using System.Net;

namespace Scrivolo.Engine.Services;

/// <summary>
/// Downloads with HttpClient and the platform's standard certificate validation. The body is streamed to the file as
/// it arrives, never held whole; a body longer than <paramref name="maxBytes"/> and a transfer (headers and body)
/// longer than <paramref name="timeout"/> are failures. Only absolute http and https addresses are fetched.
/// Any thread.
/// </summary>
public sealed class HttpDownloader(TimeSpan timeout, long maxBytes, HttpMessageHandler? handler = null) : IDownloader, IDisposable
{
    public const int DefaultTimeoutSeconds = 60;
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The client's own time-out is off because it would stop counting once the headers are in; the
    /// token in Download covers the body too. A handler passed in is disposed with the client.
    /// </summary>
    readonly HttpClient client = new(handler ?? new SocketsHttpHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    public readonly TimeSpan timeout = timeout;
    public readonly long maxBytes = maxBytes;

    public async Task<DownloadResult> Download(string url, string path, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return DownloadResult.Failed("not an http or https address");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        // Stays false when CreateNew throws because the path already exists, so Fail does not
        // delete a file this call did not make.
        bool created = false;
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return DownloadResult.Failed($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            // Without a Content-Length the comparison with null is false, and the loop below does
            // the limiting.
            if (response.Content.Headers.ContentLength > maxBytes)
                return DownloadResult.Failed(TooLarge());
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            long total = 0;
            string? failure = null;
            await using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true))
            {
                created = true;
                var buffer = new byte[1 << 16];
                int n;
                while ((n = await body.ReadAsync(buffer, limit.Token).ConfigureAwait(false)) > 0)
                {
                    total += n;
                    // Checked before the write, so the file never exceeds maxBytes; a body of
                    // exactly maxBytes passes. Leaving by break lets the file close before Fail
                    // deletes it.
                    if (total > maxBytes) { failure = TooLarge(); break; }
                    await file.WriteAsync(buffer.AsMemory(0, n), limit.Token).ConfigureAwait(false);
                }
                if (failure == null)
                {
                    await file.FlushAsync(limit.Token).ConfigureAwait(false);
                    // FlushAsync only hands the data to the system; this call makes it reach the
                    // disk.
                    file.Flush(flushToDisk: true);
                }
            }
            if (failure != null) return Fail(failure);
            return new DownloadResult(true, "", total);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The caller did not cancel, so this is a cancellation such as the time limit's.
            return Fail("Request timeout");
        }
        catch (OperationCanceledException)
        {
            return Fail("Request cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or WebException)
        {
            return Fail(e.Message);
        }
        catch (ObjectDisposedException)
        {
            // The game closed while this was still running.
            return Fail("Request cancelled");
        }

        DownloadResult Fail(string error)
        {
            if (created) TryDelete(path);
            return DownloadResult.Failed(error);
        }
    }

    string TooLarge() => $"the body is larger than {maxBytes} bytes";

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => client.Dispose();
}
