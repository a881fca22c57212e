using System.Numerics;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Game;

/// <summary>
/// One level as read from its SVG file, before it becomes scene objects.
/// All coordinates are canvas units of the 720 × 1280 level canvas, origin top-left, y down (as in the SVG).
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The content name the document was read from, e.g. "Levels/Level3".</summary>
    public string name = "";
    /// <summary>The root's data-sound, or null.</summary>
    public string? sound;
    /// <summary>Centre of the circle with id "offset": the picture's anchor.</summary>
    public Vector2 offset;
    /// <summary>Pose 1 pieces, in document order.</summary>
    public List<LevelPiece> before = [];
    /// <summary>Pose 2 pieces, in document order.</summary>
    public List<LevelPiece> after = [];
    /// <summary>The parts to draw, part-1 first.</summary>
    public List<LevelPartData> parts = [];
}

/// <summary>A rasterised piece of a picture: a &lt;g class="image"&gt; or &lt;g class="anim"&gt;, or a part's stroke.</summary>
public sealed class LevelPiece
{
    /// <summary>The element's id, or "" when it has none (used in error messages and for debugging).</summary>
    public string id = "";
    /// <summary>True for class="anim" (an animated graphic), false for class="image".</summary>
    public bool animated;
    /// <summary>The data-anim value of an animated piece ("sway", "bob", "pulse", "spin", …), else null.</summary>
    public string? anim;
    /// <summary>Point the animation turns or scales about (data-pivot="x y"), default the centre of bounds.</summary>
    public Vector2 pivot;
    /// <summary>Where the image sits on the canvas; the image covers exactly this rectangle.</summary>
    public RectF bounds;
    /// <summary>The piece's pixels, premultiplied RGBA, covering bounds at the loader's raster scale.</summary>
    public PixelImage image = null!;
}

/// <summary>One part to draw.</summary>
public sealed class LevelPartData
{
    /// <summary>The expected stroke, flattened to points about 4 canvas units apart, in path order.</summary>
    public List<Vector2> stroke = [];
    /// <summary>The stroke as it is drawn when the part is finished (also the part's HUD icon).</summary>
    public LevelPiece strokePiece = null!;
    /// <summary>The draw box centre line, flattened, and its half-thickness (data-radius).</summary>
    public List<Vector2> drawBox = [];
    public float drawBoxRadius;
    /// <summary>Check points (class="check"), in document order.</summary>
    public List<LevelCircle> checks = [];
    /// <summary>Hint markers (class="hint"), in document order, which is path order.</summary>
    public List<LevelCircle> hints = [];
}

public readonly record struct LevelCircle(Vector2 centre, float radius);

/// <summary>An axis-aligned rectangle: x, y of the top-left corner, width, height.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
}
