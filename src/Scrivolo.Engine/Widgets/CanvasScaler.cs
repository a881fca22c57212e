using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Decides how many screen pixels one canvas unit covers. Scaling with the screen size matches the reference
/// resolution by width (match 0), by height (match 1) or in between, on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(720, 1280);
    /// <summary>0 scales by width, 1 by height.</summary>
    public float matchWidthOrHeight;
    /// <summary>When set, this canvas scales exactly as that scaler does, whatever it is fitted to, so a canvas laid
    /// over another keeps its units the same size.</summary>
    public CanvasScaler? follow;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        if (follow != null && follow != this) return follow.ScaleFactor(screenWidth, screenHeight);
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }
}
