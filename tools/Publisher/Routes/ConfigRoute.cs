/*
 * Builds the document afresh for each request from the server's settings and catalogue text,
 * unless a fault is set, whose answer then goes out instead.
 */
using System.Text.Json;

namespace Scrivolo.Publisher;

/// <summary>GET /v1/config: the remote configuration document, with the promotion catalogue as "ad_inhouse".</summary>
sealed class ConfigRoute(PublisherServer server, Faults faults)
{
    int requests;
    public int count => Volatile.Read(ref requests);

    public void Map(IEndpointRouteBuilder app) => app.MapGet("/" + PublisherRoutes.Config, (Delegate)Handle);

    async Task<IResult> Handle(HttpContext ctx)
    {
        Interlocked.Increment(ref requests);
        if (await faults.Play(ctx, true) is { } fault) return fault;
        ctx.Response.Headers.CacheControl = "no-cache";
        return TypedResults.Bytes(Document(), "application/json");
    }

    byte[] Document()
    {
        var config = server.config.config;
        string catalogueText = server.catalogueText;
        var buffer = new MemoryStream();
        // Disposing the writer flushes it, so the buffer is complete only after this block.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            bool catalogue = catalogueText.Length > 0;
            // A catalogue replaces a configured ad_inhouse value where it stands, or is added
            // after the loop when there is none; either way it is written as a JSON string, not a
            // nested object.
            foreach (var kv in config) w.WriteString(kv.Key, catalogue && kv.Key == "ad_inhouse" ? catalogueText : kv.Value);
            if (catalogue && !config.Any(kv => kv.Key == "ad_inhouse")) w.WriteString("ad_inhouse", catalogueText);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
