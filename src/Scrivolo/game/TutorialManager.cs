using Scrivolo.Engine.Core;
using Scrivolo.Engine.Tweens;
using Scrivolo.Progress;

namespace Scrivolo.Game;

/// <summary>
/// On the first plays of levels 1 and 2 a hand traces the first part's markers in a loop. Each runs once per
/// installation: a key in the store records that it has been shown.
/// </summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager? instance;

    public const string TutorialLevel1 = "TutorialLevel1";
    public const string TutorialLevel2 = "TutorialLevel2";
    /// <summary>Seconds for one trip round the closed path.</summary>
    const float PathTime = 4f;

    /// <summary>The hand; hidden except while a tutorial runs.</summary>
    public GameObject handObj = null!;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void CheckTutorialLevel1() => CheckTutorial(TutorialLevel1);
    public void CheckTutorialLevel2() => CheckTutorial(TutorialLevel2);

    void CheckTutorial(string key)
    {
        var store = SectionSettings.Store;
        if (store.HasKey(key)) return;
        store.SetInt(key, 1);
        var level = GameController.instance?.currentLevel;
        handObj.SetActive(true);
        if (level == null || level.listDrawItem.Count == 0) return;
        var path = level.HintDotArray;
        if (path.Length == 0) return;
        handObj.transform.position = path[0];
        scene.tweens.Path(handObj.transform, path, PathTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Stops the hand where it is and hides it; harmless when no tutorial runs.</summary>
    public void Hidetutorial()
    {
        scene.tweens.Kill(handObj.transform);
        handObj.SetActive(false);
    }
}
