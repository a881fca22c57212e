using System.Numerics;
using System.Runtime.CompilerServices;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Svg;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Game;

/// <summary>
/// Turns level files into level templates: one SVG parse and one rasterisation per piece, then an object tree
/// with the level's components, colliders and images. The last few templates are kept (with their textures)
/// so reloading a level is only the copying; older ones are released. After a level is built, the file of the
/// level after it is read and rasterised on the thread pool, since a won level is followed by the next one: that
/// level's first load then only builds its object tree. A template that leaves the cache asks for a
/// <see cref="MemoryRelease"/>, which whoever opened the level runs once the load is over. Main thread only.
/// </summary>
public sealed class LevelTemplates
{
    const int Kept = 4;

    readonly LevelFiles files;
    readonly Func<float> rasterScale;
    readonly Func<string, AudioClip?> loadClip;
    readonly LinkedList<(string key, GameObject template, List<Texture> textures)> cache = new();
    static readonly Lazy<PixelImage> markerImage = new(MakeMarker);
    Texture? marker;
    /// <summary>Where the pictures of the first level built, and of the level read ahead after it, are kept between
    /// starts: the next start opens one of them. Later levels are not kept (the folder would grow by a level each).</summary>
    public RasterCache? rasters;
    int cachedReads;

    /// <summary>The read of the next level running ahead: its cache key, the text it reads, and the read.</summary>
    (string key, string text, Task<LevelDocument> read)? ahead;

    /// <param name="rasterScale">Texture pixels per canvas unit for the next level read (from the screen size).</param>
    /// <param name="files">The level files, read within their limits.</param>
    /// <param name="loadClip">Loads a sound by content name; null when the file is missing.</param>
    public LevelTemplates(LevelFiles files, Func<float> rasterScale, Func<string, AudioClip?> loadClip)
    {
        this.files = files;
        this.rasterScale = rasterScale;
        this.loadClip = loadClip;
    }

    /// <summary>A loader for the scene's resources: answers "Levels/Level{id}" with the template of that level,
    /// null when there is no such file; a broken file throws <see cref="LevelFormatException"/>.</summary>
    public object? Load(string name, Type type)
    {
        if (!name.StartsWith(LevelFiles.NamePrefix, StringComparison.Ordinal) || !type.IsAssignableFrom(typeof(GameObject))) return null;
        return Template(name);
    }

    public GameObject? Template(string name)
    {
        var template = TemplateOf(name, out bool dropped);
        // A dropped template leaves 5–10 MB of pictures behind. Left to the collector, such blocks pile up until its
        // budgets hold several levels' worth, and resident memory grows with them over the first levels of a session.
        if (dropped) MemoryRelease.Ask();
        return template;
    }

    /// <summary>The template from the cache, else built and cached; <paramref name="dropped"/> when that pushed the
    /// least recently used one out. A call of its own, so that nothing of the template it dropped is left in a frame
    /// when the heap is collected after it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    GameObject? TemplateOf(string name, out bool dropped)
    {
        dropped = false;
        float scale = rasterScale();
        string key = name + "@" + scale;
        for (var node = cache.First; node != null; node = node.Next)
        {
            if (node.Value.key != key) continue;
            cache.Remove(node);
            cache.AddFirst(node);
            return node.Value.template;
        }
        if (!files.Exists(name)) return null;
        string text = files.ReadText(name);
        var doc = TakeReadAhead(key, text) ?? LevelSvgReader.Read(text, name, scale, cache: CacheForRead());
        var textures = new List<Texture>();
        var template = Build(doc, textures);
        cache.AddFirst((key, template, textures));
        if (cache.Count > Kept)
        {
            foreach (var t in cache.Last!.Value.textures) t.Release();
            cache.RemoveLast();
            dropped = true;
        }
        ReadAhead(name, scale);
        return template;
    }

    List<Texture> puzzleTextures = [], olderPuzzleTextures = [];

    /// <summary>The template of a player's puzzle (its text already read and judged), at the present scale. Not
    /// cached: one puzzle is played at a time. The pictures of the template before last are given back here (those of
    /// the last one may still be on the screen until the new one takes their place).</summary>
    public GameObject PuzzleTemplate(string svgText, string name)
    {
        var doc = LevelSvgReader.Read(svgText, name, rasterScale());
        foreach (var t in olderPuzzleTextures) t.Release();
        olderPuzzleTextures = puzzleTextures;
        puzzleTextures = [];
        return Build(doc, puzzleTextures);
    }

    /// <summary>The read of the next level while one is running or finished (benchmarks wait for it).</summary>
    internal Task? readAhead => ahead?.read;

    /// <summary>The document read ahead for this key and text, waiting for the read if it still runs; a failed
    /// read throws here as the read itself would. Null when nothing was read ahead for it, or the file changed.</summary>
    LevelDocument? TakeReadAhead(string key, string text)
    {
        if (ahead is not { } a || a.key != key) return null;
        ahead = null;
        return a.text == text ? a.read.GetAwaiter().GetResult() : null;
    }

    /// <summary>Starts reading the level after <paramref name="name"/> at this scale on the thread pool, unless
    /// there is none, it is cached, or it is being read already.</summary>
    void ReadAhead(string name, float scale)
    {
        if (LevelFiles.IdOf(name) is not { } id || id == int.MaxValue) return;
        string next = LevelFiles.NameOf(id + 1);
        string key = next + "@" + scale;
        if (ahead?.key == key) return;
        foreach (var entry in cache) if (entry.key == key) return;
        string text;
        try
        {
            if (!files.Exists(next)) return;
            text = files.ReadText(next);
        }
        // The level's own load reports it.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return; }
        var keep = CacheForRead();
        var read = Task.Run(() => LevelSvgReader.Read(text, next, scale, cache: keep));
        // A broken file is reported when the level is opened (TakeReadAhead rethrows); until then it is observed here.
        read.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        ahead = (key, text, read);
    }

    /// <summary>The cache for the first two reads (the first level and the one read ahead after it), then none.</summary>
    RasterCache? CacheForRead() => cachedReads++ < 2 ? rasters : null;

    /// <summary>Canvas units of the file (origin top-left, y down) to the level's local space (origin at the
    /// centre, y up).</summary>
    public static Vector2 ToLocal(Vector2 svg) => new(svg.X - LevelCanvas.Width * 0.5f, LevelCanvas.Height * 0.5f - svg.Y);

    GameObject Build(LevelDocument doc, List<Texture> textures)
    {
        var root = new GameObject(doc.name.Replace("Levels/", ""), rect: true);
        var rt = root.rectTransform!;
        rt.sizeDelta = LevelCanvas.Size;
        var level = root.AddComponent<Level>();

        var before = Group("before", root);
        foreach (var p in doc.before) AddPiece(p, before, level.listImagePoseBefore, level.listAnimPoseBefore, 1f, textures);

        var parts = Group("parts", root);
        var markers = new List<GameObject>();
        for (int i = 0; i < doc.parts.Count; i++)
            level.listDrawItem.Add(BuildPart(doc.parts[i], i + 1, parts, markers, textures));

        var after = Group("after", root);
        foreach (var p in doc.after) AddPiece(p, after, level.listImagePoseAfter, level.listAnimPoseAfter, 0f, textures);

        // Markers draw above the whole picture, so a bought hint is never hidden behind it.
        var hints = Group("hints", root);
        foreach (var m in markers) m.transform.SetParent(hints.transform, false);

        var offset = new GameObject("offset", root.transform);
        offset.transform.localPosition = new Vector3(ToLocal(doc.offset), 0);
        level.offset = offset.transform;

        if (doc.sound != null)
        {
            var sound = new GameObject("sound", root.transform);
            var src = sound.AddComponent<AudioSource>();
            src.clip = LoadClip(doc.sound);
            var ls = sound.AddComponent<LevelSound>();
            ls.audioSource = src;
        }
        return root;
    }

    /// <summary>The level's own win sound (WAV or OGG), or null while it has no file.</summary>
    AudioClip? LoadClip(string soundName) =>
        loadClip($"Sounds/Levels/{soundName}.wav") ?? loadClip($"Sounds/Levels/{soundName}.ogg");

    static GameObject Group(string name, GameObject root)
    {
        var g = new GameObject(name, root.transform, rect: true);
        g.rectTransform!.Stretch();
        return g;
    }

    static void AddPiece(LevelPiece piece, GameObject parent, List<Image> images, List<AnimatedGraphic> anims, float alpha, List<Texture> textures)
    {
        if (!piece.animated)
        {
            images.Add(LevelPieces.AddImage(piece, parent.transform, textures, alpha));
            return;
        }
        var go = LevelPieces.Placed(piece, parent.transform);
        var sprite = LevelPieces.SpriteOf(piece, textures);
        var g = go.AddComponent<AnimatedGraphic>();
        g.sprite = sprite;
        g.motion = AnimatedGraphic.ParseMotion(piece.anim);
        g.motionPivot = new Vector2(
            piece.bounds.width > 0 ? (piece.pivot.X - piece.bounds.x) / piece.bounds.width : 0.5f,
            piece.bounds.height > 0 ? 1f - (piece.pivot.Y - piece.bounds.y) / piece.bounds.height : 0.5f);
        g.color = Color.White.WithAlpha(alpha);
        anims.Add(g);
    }

    DrawItemLevel BuildPart(LevelPartData data, int number, GameObject parts, List<GameObject> markers, List<Texture> textures)
    {
        var partObj = new GameObject("part-" + number, parts.transform, rect: true);
        partObj.rectTransform!.Stretch();
        var item = partObj.AddComponent<DrawItemLevel>();

        var win = LevelPieces.Placed("stroke", partObj.transform, data.strokePiece.bounds).AddComponent<Image>();
        win.sprite = LevelPieces.SpriteOf(data.strokePiece, textures);
        win.raycastTarget = false;
        win.color = Color.White.WithAlpha(0f);
        item.winObj = win;
        item.drawSprite = win.sprite;

        var box = new GameObject("drawbox", partObj.transform, rect: true);
        var poly = box.AddComponent<PolylineCollider2D>();
        poly.radius = data.drawBoxRadius;
        poly.points = data.drawBox.Select(ToLocal).ToArray();
        item.drawBoxCollider = poly;

        int k = 0;
        foreach (var c in data.checks)
        {
            var go = new GameObject($"check-{++k}", partObj.transform, rect: true) { tag = "LevelHint" };
            go.rectTransform!.anchoredPosition = ToLocal(c.centre);
            go.AddComponent<CircleCollider2D>().radius = c.radius;
            item.listLevelHint.Add(go.AddComponent<LevelHint>());
        }

        k = 0;
        foreach (var h in data.hints)
        {
            var go = new GameObject($"hint-{number}-{++k}", partObj.transform, rect: true) { tag = "HintDot" };
            var rt = go.rectTransform!;
            rt.anchoredPosition = ToLocal(h.centre);
            rt.sizeDelta = new Vector2(h.radius * 2f, h.radius * 2f);
            go.AddComponent<CircleCollider2D>().radius = h.radius;
            var img = go.AddComponent<Image>();
            img.sprite = MarkerSprite();
            img.raycastTarget = false;
            item.listHintDot.Add(go.AddComponent<HintDot>());
            go.SetActive(false);
            markers.Add(go);
        }
        return item;
    }

    Sprite MarkerSprite()
    {
        marker ??= new Texture("hint-marker", markerImage.Value);
        return new Sprite("hint-marker", marker, marker.width / 28f);
    }

    /// <summary>A hint marker: a warm dot with a white ring and a dark edge, premultiplied.</summary>
    static PixelImage MakeMarker()
    {
        const int size = 64;
        var img = new PixelImage(size, size);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size * 0.5f);
                (float r, float g, float b) col = d < 0.62f ? (1f, 0.55f, 0.35f) : d < 0.82f ? (1f, 1f, 1f) : (0.23f, 0.18f, 0.29f);
                float a = Math.Clamp((1f - d) * size * 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                img.pixels[i] = (byte)(col.r * a * 255);
                img.pixels[i + 1] = (byte)(col.g * a * 255);
                img.pixels[i + 2] = (byte)(col.b * a * 255);
                img.pixels[i + 3] = (byte)(a * 255);
            }
        return img;
    }
}
