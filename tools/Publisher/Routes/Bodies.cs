using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Scrivolo.Publisher;

/// <summary>Request bodies read as the contract's records (at most the server's body limit, depth 8); a body that
/// is not one gets a one-line reason for its 400, and nothing is logged: it is the client's mistake.</summary>
static class Bodies
{
    static async Task<(T? body, string error)> Read<T>(HttpContext ctx, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            var body = await JsonSerializer.DeserializeAsync(ctx.Request.Body, type, ctx.RequestAborted);
            return body == null ? (null, "the body is null") : (body, "");
        }
        catch (JsonException e)
        {
            return (null, Reason(e));
        }
        catch (InvalidOperationException e) when (e.Message.Contains("UTF-8", StringComparison.Ordinal))
        {
            return (null, "the body is not valid UTF-8");
        }
    }

    /// <summary>Reads the body as <see cref="Read{T}"/> does; a body over the size limit (or cut short) is answered
    /// with its status (413) and one line, as a client's mistake, not logged as the server's fault.</summary>
    public static async Task<(T? body, JsonHttpResult<ErrorAnswer>? refused)> ReadOrRefuse<T>(HttpContext ctx, JsonTypeInfo<T> type, string shape) where T : class
    {
        try
        {
            var (body, error) = await Read(ctx, type);
            return body == null ? (null, Bad($"{error}; {shape}")) : (body, null);
        }
        catch (BadHttpRequestException e)
        {
            string why = e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? $"the body is larger than {PublisherServer.MaxBodyBytes} bytes"
                : "the body could not be read";
            return (null, TypedResults.Json(new ErrorAnswer(why), WireJson.Default.ErrorAnswer, statusCode: e.StatusCode));
        }
    }

    /// <summary>"$.rows[0].id: the value is not of the right type" and the like: where, and why in a few words.</summary>
    static string Reason(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        message = message.Replace('\n', ' ').Replace('\r', ' ').Trim().TrimEnd('.', '|', ' ');
        // The serializer names its own types ("could not be converted to System.Int64"): say it in the client's terms.
        if (message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal)) message = "a value of the wrong type";
        int missing = message.IndexOf("missing required properties including: ", StringComparison.Ordinal);
        if (missing >= 0) message = "missing " + message[(missing + "missing required properties including: ".Length)..];
        if (e.InnerException is InvalidOperationException { Message: var inner } && inner.Contains("UTF-8", StringComparison.Ordinal))
            message = "not valid UTF-8";
        return e.Path is { Length: > 0 } path && path != "$" ? $"{path}: {message}" : message;
    }

    public static JsonHttpResult<ErrorAnswer> Bad(string error) =>
        TypedResults.Json(new ErrorAnswer(error), WireJson.Default.ErrorAnswer, statusCode: StatusCodes.Status400BadRequest);
}
