namespace Scrivolo.Engine.Widgets;

/// <summary>A widget that hears the mouse wheel while the pointer is over it (widget-event step).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
