using System.Globalization;
using System.Text.RegularExpressions;

namespace Scrivolo.Publisher;

/// <summary>
/// The promotion catalogue as the game reads it ("ad_inhouse"): entries "id-video-link-name" joined by ";". The format
/// has no escape, so a field holding ";" or "-" would be read wrongly: such a catalogue is refused here, where it is
/// written, naming the entry.
/// </summary>
public static partial class Catalogue
{
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.]*$")]
    private static partial Regex FileShape();

    /// <summary>Throws <see cref="InvalidDataException"/> naming the first entry the game could not read back.</summary>
    public static void Check(IReadOnlyList<CatalogueEntry> entries, string videoBase)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string which = $"catalogue entry {i + 1} (id {e.id}, \"{e.name}\")";
            if (e.id < 0) throw new InvalidDataException($"{which}: the id must not be negative (its sign is a \"-\")");
            if (!FileShape().IsMatch(e.video))
                throw new InvalidDataException($"{which}: the video \"{e.video}\" must be a plain file name of letters, digits, \"_\" and \".\"");
            if (!Uri.TryCreate(e.link, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps))
                throw new InvalidDataException($"{which}: the link \"{e.link}\" must be an absolute http or https address");
            foreach (var (field, value) in new[] { ("name", e.name), ("link", e.link), ("video address", videoBase + e.video) })
            {
                if (value.Length == 0) throw new InvalidDataException($"{which}: the {field} is empty");
                if (value.Contains(';') || value.Contains('-'))
                    throw new InvalidDataException($"{which}: the {field} \"{value}\" contains \";\" or \"-\", which the game's catalogue format cannot carry");
            }
        }
    }

    /// <summary>The catalogue text, with each video's address under <paramref name="videoBase"/>.</summary>
    public static string Text(IReadOnlyList<CatalogueEntry> entries, string videoBase)
    {
        Check(entries, videoBase);
        return string.Join(";", entries.Select(e => $"{e.id.ToString(CultureInfo.InvariantCulture)}-{videoBase}{e.video}-{e.link}-{e.name}"));
    }
}
