using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Svg;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Layout;

/// <summary>
/// Interface sprites from the art files, each asked once; a missing or broken file is logged in one line and the
/// piece is drawn in code instead, so the game still starts.
/// </summary>
internal sealed class InterfaceArt(Scene scene, SvgSpriteLoader loader)
{
    readonly Dictionary<string, Sprite> got = new();

    /// <summary>The sprite of an art file, or the fallback shape; either way asked and reported once per name.</summary>
    public Sprite Get(string name, Func<Sprite> fallback)
    {
        if (!got.TryGetValue(name, out var sprite)) got[name] = sprite = Load(name, fallback);
        return sprite;
    }

    Sprite Load(string name, Func<Sprite> fallback)
    {
        string full = MainScene.UiFolder + "/" + name;
        try
        {
            if (scene.resources.Load<Sprite>(full) is { } s) return s;
            scene.log.Error($"{full}.svg is missing; drawing a plain shape instead");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            scene.log.Error($"{e.Message}; drawing a plain shape instead");
        }
        return fallback();
    }

    /// <summary>A point given on the root of a loaded art file ("data-tip"), or null.</summary>
    public Vector2? Point(string name, string attribute)
    {
        try { return loader.RootPoint(MainScene.UiFolder + "/" + name, attribute); }
        catch (InvalidDataException e)
        {
            scene.log.Error(e.Message);
            return null;
        }
    }
}
