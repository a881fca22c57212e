using Scrivolo.Platform;

namespace Scrivolo.Screens;

/// <summary>Holds the game's screens and the shared pieces of the interface that other components reach.</summary>
public sealed class UIController : Component
{
    public static UIController? instance;

    public ListLevel listLevel = null!;
    public WinPopup winPopup = null!;
    public GamePlay gamePlay = null!;
    /// <summary>The animated hint graphic of the gameplay screen.</summary>
    public AnimatedGraphic? hintObj;
    /// <summary>The canvas the share picture is captured from.</summary>
    public GameObject? captureCanvasObj;

    const int FrameRate = 60;

    public override void Awake()
    {
        if (instance == null || instance.isDestroyed) instance = this;
        scene.time.targetFrameRate = FrameRate;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
