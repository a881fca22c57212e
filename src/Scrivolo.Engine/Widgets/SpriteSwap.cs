using System.Reflection;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// Puts other sprites in place of sprites throughout a scene: every field of a component (public or not) that holds a
/// <see cref="Sprite"/>, a list or an array of them, on every object, active or not. Used to draw the same art at
/// another resolution without rebuilding what shows it. Main thread.
/// </summary>
public static class SpriteSwap
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>Replaces each sprite for which <paramref name="replacement"/> gives another; returns how many
    /// references changed.</summary>
    public static int Replace(Scene scene, Func<Sprite, Sprite?> replacement)
    {
        int changed = 0;
        foreach (var root in scene.rootObjects) changed += Replace(root, replacement);
        return changed;
    }

    /// <summary>As <see cref="Replace(Scene, Func{Sprite, Sprite?})"/>, for one object and everything under it.</summary>
    public static int Replace(GameObject root, Func<Sprite, Sprite?> replacement)
    {
        int changed = 0;
        foreach (var c in root.components)
            foreach (var f in SpriteFields(c.GetType()))
                changed += ReplaceIn(f.GetValue(c), v => f.SetValue(c, v), replacement);
        foreach (var child in root.transform.children) changed += Replace(child.gameObject, replacement);
        return changed;
    }

    /// <summary>The sprites held by the fields of <paramref name="c"/>, in a fixed order (for pairing the components
    /// of two copies of one tree).</summary>
    public static IEnumerable<Sprite> SpritesOf(Component c)
    {
        foreach (var f in SpriteFields(c.GetType()))
            switch (f.GetValue(c))
            {
                case Sprite s: yield return s; break;
                case IEnumerable<Sprite?> many: foreach (var s in many) if (s != null) yield return s; break;
            }
    }

    static int ReplaceIn(object? value, Action<object?> set, Func<Sprite, Sprite?> replacement)
    {
        switch (value)
        {
            case Sprite s when replacement(s) is { } n && n != s:
                set(n);
                return 1;
            case Sprite?[] array:
                {
                    int changed = 0;
                    for (int i = 0; i < array.Length; i++)
                        if (array[i] is { } s && replacement(s) is { } n && n != s) { array[i] = n; changed++; }
                    return changed;
                }
            case List<Sprite?> list:
                {
                    int changed = 0;
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is { } s && replacement(s) is { } n && n != s) { list[i] = n; changed++; }
                    return changed;
                }
            default: return 0;
        }
    }

    static FieldInfo[] SpriteFields(Type type)
    {
        if (fieldCache.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.FieldType == typeof(Sprite) || f.FieldType == typeof(Sprite[]) || f.FieldType == typeof(List<Sprite>)))
                    list.Add(f);
        return fieldCache[type] = list.ToArray();
    }
}
