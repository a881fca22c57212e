using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>
/// A pressable widget: a click (press and release over it) runs its handlers in order, unless it is not
/// interactable or an alpha group above it is not. Handlers are bound by the layout. Clicks arrive in the
/// widget-event step of the frame.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool interactable = true;
    /// <summary>What a click runs, in order; a copy of the button calls the copies' methods.</summary>
    public List<Action> onClick = new();

    /// <summary>Interactable itself and under no alpha group that is not.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    public void OnPointerClick()
    {
        if (!IsInteractable()) return;
        foreach (var handler in onClick.ToArray()) handler();
    }
}
