using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Engine.Rendering;

/// <summary>
/// Draws the scene through the backend in hierarchy order (roots in order of their canvases' sorting order, then in
/// hierarchy order; each object before its children),
/// as the main camera sees it. Canvases bound to another camera are left to that camera, which draws them into an
/// off-screen target on request (<see cref="RenderTo"/>). Alpha groups multiply
/// the alpha of everything below them. Runs in the draw step of the frame, main thread.
/// </summary>
public sealed class SceneRenderer
{
    readonly Scene scene;
    public readonly IRenderBackend backend;
    readonly Texture white = new("white", PixelImage.WhitePixel());
    readonly Texture disc = new("disc", PixelImage.Disc(64));
    Vector2[] lineBuffer = new Vector2[256];
    Camera? camera;
    Rect? clip;

    internal SceneRenderer(Scene scene, IRenderBackend backend)
    {
        this.scene = scene;
        this.backend = backend;
    }

    /// <summary>Game time of the frame being drawn (animated graphics move on it).</summary>
    public double time => scene.time.time;

    internal void Render()
    {
        var cam = scene.mainCamera;
        camera = cam;
        backend.BeginFrame(cam?.backgroundColor ?? Color.Black);
        clip = null;
        if (cam != null) DrawRoots(cam);
        if (clip != null) backend.SetClip(null);
        clip = null;
        backend.EndFrame();
        camera = null;
    }

    /// <summary>
    /// Draws what <paramref name="cam"/> sees into an off-screen target: the canvases bound to it (objects outside
    /// canvases are the main camera's only). Main thread, outside the frame's draw step (for example at the end of
    /// the frame).
    /// </summary>
    public void RenderTo(Camera cam, object target)
    {
        camera = cam;
        backend.BeginTarget(target, cam.backgroundColor);
        clip = null;
        DrawRoots(cam);
        if (clip != null) backend.SetClip(null);
        clip = null;
        backend.EndTarget();
        camera = null;
    }

    void DrawRoots(Camera cam)
    {
        var roots = scene.roots;
        bool main = cam == scene.mainCamera;
        for (int? order = Canvas.NextOrder(roots, null); order != null; order = Canvas.NextOrder(roots, order))
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                var canvas = root.GetComponent<Canvas>();
                if ((canvas?.sortingOrder ?? 0) != order) continue;
                if (canvas == null ? !main : canvas.camera != cam) continue;
                DrawObject(root, 1f);
            }
    }

    void DrawObject(GameObject go, float alpha)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g) alpha *= g.alpha;
        if (alpha <= 0f) return;
        var outer = clip;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.enabled && camera != null)
            {
                var r = m.ScreenRect(camera);
                clip = outer is { } o ? RectMask.Intersect(o, r) : r;
                backend.SetClip(clip);
            }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IDrawable d && c.enabled && !c.destroyed) d.Draw(this, alpha);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i].gameObject, alpha);
        if (clip != outer)
        {
            clip = outer;
            backend.SetClip(outer);
        }
    }

    Vector2 ToScreen(Vector3 world) => camera!.WorldToScreenPoint(world);

    /// <summary>Draws a sprite (or a plain rectangle when null) over a local rectangle placed by a matrix.</summary>
    public void DrawSprite(Sprite? sprite, Rect local, Matrix4x4 localToWorld, Color color, float alpha)
    {
        float a = color.a * alpha;
        if (a <= 0f || camera == null) return;
        var quad = new ScreenQuad
        {
            bl = ToScreen(Vector3.Transform(new Vector3(local.x, local.y, 0), localToWorld)),
            br = ToScreen(Vector3.Transform(new Vector3(local.xMax, local.y, 0), localToWorld)),
            tr = ToScreen(Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), localToWorld)),
            tl = ToScreen(Vector3.Transform(new Vector3(local.x, local.yMax, 0), localToWorld)),
        };
        Texture tex;
        if (sprite == null) { tex = white; quad.u0 = 0; quad.v0 = 0; quad.u1 = 1; quad.v1 = 1; }
        else
        {
            tex = sprite.texture;
            var pr = sprite.pixelRect;
            quad.u0 = pr.x / tex.width; quad.u1 = pr.xMax / tex.width;
            quad.v0 = pr.y / tex.height; quad.v1 = pr.yMax / tex.height;
        }
        backend.DrawQuad(tex.Upload(backend), quad, color.WithAlpha(a).Premultiplied());
    }

    /// <summary>A soft round dot of a world diameter at a world point (particles).</summary>
    public void DrawDot(Vector3 world, float worldDiameter, Color color, float alpha)
    {
        float a = color.a * alpha;
        if (a <= 0f || camera == null) return;
        var c = ToScreen(world);
        float r = worldDiameter * 0.5f / camera.worldPerPixel;
        var quad = new ScreenQuad
        {
            bl = c + new Vector2(-r, -r),
            br = c + new Vector2(r, -r),
            tr = c + new Vector2(r, r),
            tl = c + new Vector2(-r, r),
            u0 = 0,
            v0 = 0,
            u1 = 1,
            v1 = 1,
        };
        backend.DrawQuad(disc.Upload(backend), quad, color.WithAlpha(a).Premultiplied());
    }

    /// <summary>A line through world points, <paramref name="worldWidth"/> wide.</summary>
    public void DrawLine(IReadOnlyList<Vector3> points, float worldWidth, Color color, float alpha)
    {
        int n = points.Count;
        float a = color.a * alpha;
        if (n == 0 || a <= 0f || camera == null) return;
        if (lineBuffer.Length < n) lineBuffer = new Vector2[Math.Max(n, lineBuffer.Length * 2)];
        for (int i = 0; i < n; i++) lineBuffer[i] = ToScreen(points[i]);
        backend.DrawPolyline(lineBuffer.AsSpan(0, n), worldWidth / camera.worldPerPixel, color.WithAlpha(a).Premultiplied());
    }

    /// <summary>A text widget: one line, aligned in its rectangle, centred vertically.</summary>
    public void DrawText(Text t, float alpha)
    {
        float a = t.color.a * alpha;
        if (a <= 0f || camera == null) return;
        var rt = t.rectTransform;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var bl = ToScreen(Vector3.Transform(new Vector3(r.x, r.y, 0), m));
        var tr = ToScreen(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
        float pxPerUnit = r.height > 0 ? (tr.Y - bl.Y) / r.height : 1f;
        float size = t.fontSize * pxPerUnit;
        if (size < 1f) return;
        var font = t.font?.Load(backend);
        var measured = backend.MeasureText(font, t.text, size);
        float x = t.alignment switch
        {
            TextAlign.Left => bl.X,
            TextAlign.Right => tr.X - measured.X,
            _ => (bl.X + tr.X - measured.X) * 0.5f,
        };
        float top = (bl.Y + tr.Y + measured.Y) * 0.5f;
        backend.DrawText(font, t.text, new Vector2(x, top), size, t.color.WithAlpha(a).Premultiplied());
    }
}
