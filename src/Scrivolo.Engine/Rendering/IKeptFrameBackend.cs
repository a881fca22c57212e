namespace Scrivolo.Engine.Rendering;

/// <summary>A rectangle of whole pixels: x, y of its lower-left corner (y up), width, height.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public int xMax => x + width;
    public int yMax => y + height;
    public long area => (long)width * height;
    public bool IsEmpty => width <= 0 || height <= 0;

    public bool Overlaps(in PixelRect o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;

    public PixelRect Union(in PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(x, o.x), y0 = Math.Min(y, o.y);
        return new PixelRect(x0, y0, Math.Max(xMax, o.xMax) - x0, Math.Max(yMax, o.yMax) - y0);
    }

    public PixelRect Intersect(in PixelRect o)
    {
        int x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        int x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

/// <summary>
/// A window backend that keeps the last frame it showed, the size of the window, and can redraw parts of it:
/// <see cref="BeginPartialFrame"/>, then for each damaged area <see cref="BeginArea"/> and the calls that touch it,
/// then EndFrame shows the kept frame. A whole frame (BeginFrame … EndFrame) is drawn into the kept frame too.
/// Main thread.
/// </summary>
public interface IKeptFrameBackend
{
    /// <summary>True when the kept frame holds the last frame shown at the window's present size: false before the
    /// first frame, after a resize, or when it was lost.</summary>
    bool HasKeptFrame { get; }

    /// <summary>Starts a whole window frame drawn straight into the window: cheaper where frames follow each other
    /// that change most of the window, and the kept frame is lost (<see cref="HasKeptFrame"/> is false after it).</summary>
    void BeginUnkeptFrame(Color clear);

    /// <summary>Starts a window frame that changes only the areas given by <see cref="BeginArea"/>.</summary>
    void BeginPartialFrame();

    /// <summary>The calls that follow, until the next BeginArea or EndFrame, change only pixels inside the area
    /// (clips set meanwhile are limited to it), which is first cleared to the colour. Lines start again at the front,
    /// as at the start of a whole frame.</summary>
    void BeginArea(PixelRect area, Color clear);

    /// <summary>A line of the frame that is not drawn in this area: lines after it are placed as in the whole frame.</summary>
    void SkipPolyline(int points, float width, Color color);

    /// <summary>Shows the kept frame again without drawing anything (a window that was covered is repainted).</summary>
    void PresentKept();

    /// <summary>Starts drawing a whole frame off the window, cleared to the colour, to compare with the kept frame.</summary>
    void BeginCheck(Color clear);

    /// <summary>Ends the frame begun by <see cref="BeginCheck"/>; returns how many pixels differ from the kept frame.</summary>
    long EndCheck();
}
