using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Engine.Core;

/// <summary>
/// Loads assets by content name ("Levels/Level7", "Fonts/Fredoka-SemiBold.ttf"). Loaders for kinds of
/// content are registered by the layout and asked in order; the first that answers wins. Main thread only.
/// </summary>
public sealed class Resources
{
    readonly Scene scene;
    readonly List<Func<string, Type, object?>> loaders = new();
    readonly Dictionary<string, Font> fonts = new();

    internal Resources(Scene scene) => this.scene = scene;

    /// <summary>Adds a loader: given a name and the wanted type, it returns the asset or null when it does not
    /// know the name. It may throw to report a broken asset.</summary>
    public void AddLoader(Func<string, Type, object?> loader) => loaders.Add(loader);

    /// <summary>The asset under <paramref name="name"/>, or null when no loader has it.</summary>
    public T? Load<T>(string name) where T : class
    {
        foreach (var l in loaders)
            if (l(name, typeof(T)) is T found) return found;
        return null;
    }

    /// <summary>A font file under content, loaded once per name.</summary>
    public Font LoadFont(string name)
    {
        if (!fonts.TryGetValue(name, out var f))
            fonts[name] = f = new Font(name, scene.services.content.PathOf(name));
        return f;
    }

    /// <summary>A sound file under content, or null when it is missing or unreadable.</summary>
    public AudioClip? LoadClip(string name)
    {
        var content = scene.services.content;
        if (!content.Exists(name)) return null;
        return scene.audio.LoadClip(content.PathOf(name), Path.GetFileNameWithoutExtension(name));
    }
}
