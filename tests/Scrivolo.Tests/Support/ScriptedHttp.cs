using System.Collections.Concurrent;

namespace Scrivolo.Tests.Support;

/// <summary>An HTTP handler that answers every request with the function given, in this process, and keeps the
/// address of each request.</summary>
sealed class ScriptedHttp(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    readonly ConcurrentQueue<Uri> requests = new();

    public ScriptedHttp(Func<HttpRequestMessage, HttpResponseMessage> answer) : this(r => Task.FromResult(answer(r))) { }

    public int Requests(string host) => requests.Count(u => u.Host == host);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        requests.Enqueue(request.RequestUri!);
        return answer(request);
    }
}
