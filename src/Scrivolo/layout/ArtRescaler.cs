using Scrivolo.Engine.Core;
using Scrivolo.Engine.Svg;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Util;

namespace Scrivolo.Layout;

/// <summary>
/// Draws the art again when the raster scale changes (the window was resized past a step): the interface sprites from
/// their files, and the loaded level's pieces from its template, both at the new scale, put in place of the old ones
/// throughout the scene. So a window made bigger stays sharp; what is shown, and the level's state, stay as they are.
/// </summary>
public sealed class ArtRescaler : Component
{
    /// <summary>Texture pixels per canvas unit for the current screen.</summary>
    public Func<float> rasterScale = () => 1f;
    public SvgSpriteLoader uiArt = null!;
    public LevelTemplates templates = null!;
    /// <summary>Names of interface sprites begin with this ("Ui/").</summary>
    public string uiPrefix = MainScene.UiFolder + "/";
    float scale;

    public override void Start() => scale = rasterScale();

    public override void Update()
    {
        float now = rasterScale();
        if (now == scale) return;
        scale = now;
        Rescale();
    }

    void Rescale()
    {
        var swap = new Dictionary<Sprite, Sprite>(ReferenceEqualityComparer.Instance);
        var gc = GameController.instance;
        if (gc?.currentLevelInstance is { } level && (gc.puzzle is { } puzzle ? PuzzleAt(puzzle) : LevelAt(gc.currentLevelID)) is { } template)
        {
            Pair(template, level, swap);
            if (gc.currentLevelInstanceForCapture is { } copy) Pair(template, copy, swap);
        }
        int changed = SpriteSwap.Replace(scene, s => swap.TryGetValue(s, out var n) ? n : InterfaceSprite(s));
        scene.log.Info($"Art drawn again at {scale} pixels per unit ({changed} sprites)");
        // The template made at the new scale may have pushed an older one out of the cache.
        if (MemoryRelease.asked) TaskUtil.Delay(this, MemoryRelease.IfAsked, 0f);
    }

    GameObject? LevelAt(int id)
    {
        try { return templates.Template(LevelFiles.NameOf(id)); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            scene.log.Error($"Level {id} cannot be drawn again at the new size: {e.Message}");
            return null;
        }
    }

    /// <summary>A player's puzzle drawn again (its pictures at the old scale are given back once swapped).</summary>
    GameObject? PuzzleAt(Game.Maker.PuzzlePlay puzzle)
    {
        try { return templates.PuzzleTemplate(puzzle.text, "Puzzles/" + puzzle.name); }
        catch (LevelFormatException e)
        {
            scene.log.Error($"Puzzle \"{puzzle.name}\" cannot be drawn again at the new size: {e.Message}");
            return null;
        }
    }

    Sprite? InterfaceSprite(Sprite s)
    {
        if (!s.name.StartsWith(uiPrefix, StringComparison.Ordinal) || s.pixelsPerUnit == scale) return null;
        try { return uiArt.LoadSprite(s.name, scale); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Walks a template and a copy of it side by side: each sprite of the copy maps to the one in the same place of
    /// the template, and a piece whose sprite changed takes the template's rectangle (a crop at another scale may
    /// differ by a fraction of a unit).
    /// </summary>
    static void Pair(GameObject template, GameObject copy, Dictionary<Sprite, Sprite> swap)
    {
        if (template.name != copy.name) return;
        var a = new List<Component>();
        var b = new List<Component>();
        template.GetComponents(a);
        copy.GetComponents(b);
        bool moved = false;
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            if (a[i].GetType() != b[i].GetType()) break;
            foreach (var (from, to) in SpriteSwap.SpritesOf(b[i]).Zip(SpriteSwap.SpritesOf(a[i])))
                if (from != to) { swap[from] = to; moved = true; }
        }
        if (moved && template.rectTransform is { } ra && copy.rectTransform is { } rb && template.transform.parent != null)
        {
            rb.sizeDelta = ra.sizeDelta;
            rb.anchoredPosition = ra.anchoredPosition;
        }
        var ta = template.transform;
        var tb = copy.transform;
        for (int i = 0; i < Math.Min(ta.childCount, tb.childCount); i++)
            Pair(ta.GetChild(i).gameObject, tb.GetChild(i).gameObject, swap);
    }
}
