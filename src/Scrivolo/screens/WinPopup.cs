using Scrivolo.Platform;

namespace Scrivolo.Screens;

/// <summary>The popup that opens once a level's finished picture has been revealed.</summary>
public sealed class WinPopup : Component
{
    /// <summary>Opens the popup over the finished level.</summary>
    public void OnOpen() => gameObject.SetActive(true);
}
