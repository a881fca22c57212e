using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z: half of its view is <see cref="orthographicSize"/> world units high.
/// At the reference 720 × 1280 screen one world unit is 100 pixels. Converts between screen pixels (origin
/// bottom-left, y up) and world points. Tag it "MainCamera" to make it the scene's main camera.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 6.4f;
    public Color backgroundColor = new(0.97f, 0.95f, 0.91f);

    /// <summary>Size of what the camera draws into, in pixels: the screen.</summary>
    public int pixelWidth => gameObject.scene?.screenWidth ?? 0;
    public int pixelHeight => gameObject.scene?.screenHeight ?? 0;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World units per screen pixel.</summary>
    public float worldPerPixel => pixelHeight > 0 ? orthographicSize * 2f / pixelHeight : 0f;

    public override void OnEnable()
    {
        if (gameObject.tag == "MainCamera" && scene.mainCamera == null) scene.mainCamera = this;
    }

    public override void OnDisable()
    {
        if (scene.mainCamera == this) scene.mainCamera = null;
    }

    /// <summary>The world point under a screen point; z is the camera's z plus the point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float k = worldPerPixel;
        return new Vector3(p.X + (screen.X - pixelWidth * 0.5f) * k, p.Y + (screen.Y - pixelHeight * 0.5f) * k, p.Z + screen.Z);
    }

    /// <summary>The screen point (pixels, y up) where a world point appears.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float k = worldPerPixel;
        if (k == 0f) return Vector2.Zero;
        return new Vector2((world.X - p.X) / k + pixelWidth * 0.5f, (world.Y - p.Y) / k + pixelHeight * 0.5f);
    }
}
