using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// Places the active children of its widget. Laid out with the canvases at the start of the frame, again just
/// before drawing (so children shown during the frame are drawn in place), and when the layout is forced.
/// </summary>
public abstract class LayoutGroup : Component
{
    public override void Awake() => scene.layoutGroups.Add(this);
    public override void OnDestroy() => scene.layoutGroups.Remove(this);

    /// <summary>Positions the children now.</summary>
    public abstract void SetLayout();
}
