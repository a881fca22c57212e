using System.Text.Encodings.Web;
using System.Text.Json;

namespace Scrivolo.CrossPromo;

/// <summary>
/// One promoted game: its id (which names its video file), its link, the address of its video and its name. Stored as
/// a one-line JSON object with exactly these four members in this order, e.g.
/// <c>{"ID":3,"GameUrl":"https://…","videoUrl":"https://…/3.mp4","NameGame":"Sky Jump"}</c>.
/// </summary>
public sealed class AdsInfor
{
    public int ID;
    public string? GameUrl;
    public string? videoUrl;
    public string? NameGame;

    /// <summary>Note the order: id, video address, game link, name (as the catalogue gives them).</summary>
    public AdsInfor(int i, string? vurl, string? gurl, string? nm)
    {
        ID = i;
        videoUrl = vurl;
        GameUrl = gurl;
        NameGame = nm;
    }

    // Addresses are kept as they are ("&", not "\u0026"): the text only ever goes back into this reader.
    static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    /// <summary>The stored form: one line, no white space between tokens.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(ID), ID);
            w.WriteString(nameof(GameUrl), GameUrl);
            w.WriteString(nameof(videoUrl), videoUrl);
            w.WriteString(nameof(NameGame), NameGame);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a stored record, members by name (others ignored, missing ones left empty); throws
    /// <see cref="JsonException"/> when the text is not such an object.</summary>
    public static AdsInfor FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"a record is a JSON object, not {root.ValueKind}");
        var r = new AdsInfor(0, null, null, null);
        foreach (var m in root.EnumerateObject())
        {
            switch (m.Name)
            {
                case nameof(ID):
                    if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetInt32(out r.ID))
                        throw new JsonException("ID is not a whole number");
                    break;
                case nameof(GameUrl): r.GameUrl = Text(m.Value, m.Name); break;
                case nameof(videoUrl): r.videoUrl = Text(m.Value, m.Name); break;
                case nameof(NameGame): r.NameGame = Text(m.Value, m.Name); break;
            }
        }
        return r;
    }

    static string? Text(JsonElement e, string member) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw new JsonException($"{member} is not text"),
    };

    public override string ToString() => ToJson();
}
