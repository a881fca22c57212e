using System.Globalization;
using Scrivolo.Engine.Content;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Svg;

namespace Scrivolo.Game;

/// <summary>
/// The one road to level files, for every reader (play, the ads' creatives, the first start's pictures, the tools):
/// how levels are named and how many there are, and the read itself, which refuses a file that is not a regular file
/// or is larger than <see cref="maxBytes"/> before anything is parsed. Immutable: any thread.
/// </summary>
public sealed class LevelFiles
{
    /// <summary>The content folder of the levels; also what marks a folder as the game's content.</summary>
    public const string Folder = "Levels";
    /// <summary>A level's content name is this and its number: "Levels/Level7".</summary>
    public const string NamePrefix = Folder + "/Level";
    public const string Extension = ".svg";
    /// <summary>The shipped levels are numbered 1 to this.</summary>
    public const int Count = 100;
    /// <summary>The deployment setting that sets <see cref="maxBytes"/>.</summary>
    public const string MaxBytesSetting = "maxLevelFileBytes";
    /// <summary>Largest level file that is read unless the settings say otherwise (4 MB; the largest shipped level is
    /// a small fraction of it).</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    public readonly ContentStore content;
    /// <summary>Level files larger than this are refused before they are parsed.</summary>
    public readonly long maxBytes;

    public LevelFiles(ContentStore content, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        this.content = content;
        this.maxBytes = maxBytes;
    }

    /// <summary>The levels of <paramref name="content"/> with the limit of <paramref name="settings"/>
    /// (<see cref="MaxBytesSetting"/>; a bad value is logged and the default used).</summary>
    public static LevelFiles With(ContentStore content, DeploymentSettings? settings, ILog log) =>
        new(content, settings?.PositiveWholeNumber(MaxBytesSetting, DefaultMaxBytes, log) ?? DefaultMaxBytes);

    /// <summary>The game's content folder, installed or checked out (see <see cref="ContentStore.FindDefault(string)"/>).</summary>
    public static ContentStore FindContent() => ContentStore.FindDefault(Folder);

    /// <summary>The content name of level <paramref name="id"/>: "Levels/Level7".</summary>
    public static string NameOf(int id) => NamePrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number in a level's content name, or null when <paramref name="name"/> is not one.</summary>
    public static int? IdOf(string name) =>
        name.StartsWith(NamePrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(NamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;

    /// <summary>Whether the level file of content name <paramref name="name"/> exists.</summary>
    public bool Exists(string name) => content.Exists(name + Extension);

    /// <summary>The text of level <paramref name="name"/> ("Levels/Level7"), within the limits:
    /// <see cref="InvalidDataException"/> naming the file when refused, <see cref="FileNotFoundException"/> when missing.</summary>
    public string ReadText(string name) => content.ReadText(name + Extension, maxBytes);

    /// <summary>Level <paramref name="name"/> read and rasterised at <paramref name="scale"/>: the errors of
    /// <see cref="ReadText"/>, and <see cref="LevelFormatException"/> for a file that cannot be used.</summary>
    public LevelDocument Read(string name, float scale = 1f, RasterCache? cache = null) =>
        LevelSvgReader.Read(ReadText(name), name, scale, cache: cache);

    /// <summary>The text of a level file anywhere (a player's own, outside the content folder), with the same limits
    /// as the levels': <see cref="InvalidDataException"/> when refused, <see cref="FileNotFoundException"/> when
    /// missing.</summary>
    public string ReadTextAt(string path) => BoundedFile.ReadText(Path.GetFullPath(path), maxBytes, $"level file '{path}'");

    /// <summary>A level file anywhere read and rasterised, with the limits of <see cref="ReadTextAt"/>; errors name it
    /// by <paramref name="path"/>.</summary>
    public LevelDocument ReadAt(string path, float scale = 1f) => LevelSvgReader.Read(ReadTextAt(path), path, scale);
}
