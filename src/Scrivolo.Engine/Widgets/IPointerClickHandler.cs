namespace Scrivolo.Engine.Widgets;

/// <summary>A widget component that hears a press released over the same widget (a click).</summary>
public interface IPointerClickHandler
{
    /// <summary>Called in the widget-event step of the frame in which the pointer is released.</summary>
    void OnPointerClick();
}
