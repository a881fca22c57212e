using System.Numerics;
using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// Keeps a widget at the largest uniform scale, at most 1, at which its rectangle fits inside its parent's, so a
/// fixed-size widget still fits a slot that shrinks with the window. Checked every frame; main thread.
/// </summary>
public sealed class ScaleToFitParent : Component
{
    public override void Update() => Fit();

    /// <summary>Applies the fit now (after the widget was moved into another parent).</summary>
    public void Fit()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var own = rt.rect.size;
        var room = parent.rect.size;
        if (own.X <= 0 || own.Y <= 0) return;
        float s = Math.Clamp(MathF.Min(room.X / own.X, room.Y / own.Y), 0f, 1f);
        var scale = new Vector3(s);
        if (rt.localScale != scale) rt.localScale = scale;
    }
}
