namespace Scrivolo.Engine.Widgets;

/// <summary>A widget that can be dragged: told when a drag starts, each frame it moves, and when it ends.
/// All calls come in the widget-event step of the frame.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}
