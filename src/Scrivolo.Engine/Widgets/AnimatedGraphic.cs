using System.Numerics;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Engine.Widgets;

/// <summary>The motions an animated graphic can loop through.</summary>
public enum GraphicMotion { None, Sway, Bob, Pulse, Spin }

/// <summary>
/// A sprite that moves on its own in a loop (sways, bobs, pulses or spins about a pivot), drawn like an image.
/// The motion runs on game time; fades change its alpha like any graphic.
/// </summary>
public sealed class AnimatedGraphic : Graphic
{
    public Sprite? sprite;
    public GraphicMotion motion;
    /// <summary>Point the motion turns or scales about, as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 motionPivot = new(0.5f, 0.5f);
    /// <summary>Seconds per loop of the motion.</summary>
    public float period = 2f;
    /// <summary>How far it goes: degrees for sway, canvas units for bob, fraction of size for pulse.</summary>
    public float amplitude = -1f;

    public AnimatedGraphic() => raycastTarget = false;

    /// <summary>Reads a motion name from content: "sway", "bob", "pulse", "spin"; anything else is none.</summary>
    public static GraphicMotion ParseMotion(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "sway" => GraphicMotion.Sway,
        "bob" => GraphicMotion.Bob,
        "pulse" => GraphicMotion.Pulse,
        "spin" => GraphicMotion.Spin,
        _ => GraphicMotion.None,
    };

    /// <summary>The motion's transform at <paramref name="t"/> seconds, in the rectangle's local space.</summary>
    public Matrix4x4 MotionAt(double t)
    {
        if (motion == GraphicMotion.None || period <= 0f) return Matrix4x4.Identity;
        var r = rectTransform.rect;
        var pivot = new Vector3(r.x + r.width * motionPivot.X, r.y + r.height * motionPivot.Y, 0);
        float phase = (float)(t % period / period) * MathF.Tau;
        float s = MathF.Sin(phase);
        Matrix4x4 m = motion switch
        {
            GraphicMotion.Sway => Matrix4x4.CreateRotationZ((amplitude < 0 ? 6f : amplitude) * s * MathF.PI / 180f),
            GraphicMotion.Bob => Matrix4x4.CreateTranslation(0, (amplitude < 0 ? 10f : amplitude) * s, 0),
            GraphicMotion.Pulse => Matrix4x4.CreateScale(1f + (amplitude < 0 ? 0.06f : amplitude) * s),
            GraphicMotion.Spin => Matrix4x4.CreateRotationZ(-phase),
            _ => Matrix4x4.Identity,
        };
        return Matrix4x4.CreateTranslation(-pivot) * m * Matrix4x4.CreateTranslation(pivot);
    }

    public override void Draw(SceneRenderer renderer, float alpha)
    {
        var m = MotionAt(renderer.time) * transform.localToWorldMatrix;
        renderer.DrawSprite(sprite, rectTransform.rect, m, color, alpha);
    }
}
