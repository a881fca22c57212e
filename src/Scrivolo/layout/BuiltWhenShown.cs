using Scrivolo.Engine.Core;

namespace Scrivolo.Layout;

/// <summary>Fills its object the first time it is shown: a screen that is not on the first frame is laid out when
/// it is first opened, not while the game starts. Its children come out the same as if built with the scene.</summary>
public sealed class BuiltWhenShown : Component
{
    /// <summary>Lays out the object's children; run once.</summary>
    public Action? build;

    public override void OnEnable()
    {
        var b = build;
        build = null;
        b?.Invoke();
    }
}
