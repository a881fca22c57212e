using Scrivolo.Engine.Core;

namespace Scrivolo.Engine.Widgets;

/// <summary>Fades a widget and everything below it as one; can keep the group out of the interface raycast.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}
