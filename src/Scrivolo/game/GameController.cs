using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Widgets;
using Scrivolo.Progress;
using Scrivolo.Screens;
using Scrivolo.Services;
using Scrivolo.Util;

namespace Scrivolo.Game;

/// <summary>
/// The scene's gameplay component: play or menu, loading and unloading levels, turning the player's stroke into
/// a line, hit-testing each point against the level's colliders and judging the finished stroke. A stroke is
/// accepted when at least 85 % of its points lay on colliders and it crossed every check point of the part.
/// </summary>
public sealed class GameController : Component
{
    public static GameController? instance;

    public State currentState;
    public LineRenderer line = null!;
    public bool isMousePressed;
    public List<Vector3> pointsList = new();
    public Vector3 mousePos;
    public Level? currentLevel;
    public GameObject? currentLevelInstance;
    public GameObject? currentLevelInstanceForCapture;
    public Transform levelParent = null!;
    public EffectComplete? effectComplete;
    public CanvasScaler canvasScaler = null!;
    public CanvasScaler captureCanvasScaler = null!;
    public int currentLevelID;
    public bool playBeforeLastLevel;
    public Transform captureParent = null!;
    public Scrivolo.Sharing.ImageCapturing? imageCapturing;
    public bool unlockAllLevel;
    public int totalPointInside;
    /// <summary>Builds the templates of players' puzzles (set by the layout).</summary>
    public LevelTemplates? templates;
    /// <summary>The player's puzzle being played instead of one of the levels, or null.</summary>
    public Maker.PuzzlePlay? puzzle;

    /// <summary>Share of a stroke's points that must lie on colliders.</summary>
    public const float AcceptRatio = 0.85f;
    /// <summary>Stroke depth, in front of the picture.</summary>
    public const float StrokeDepth = 80f;
    /// <summary>Squared spacing below which a new pointer sample adds no point (0.03 units).</summary>
    const float MinPointSpacingSq = 0.0009f;
    const float TutorialDelay = 0.25f;
    const float ReferenceAspect = 0.56f;

    readonly List<Collider2D> hits = new();
    (float main, float capture) authoredMatch;
    (int width, int height) fittedSize;

    public override void Awake()
    {
        scene.input.multiTouchEnabled = false;
        instance = this;
        if (unlockAllLevel)
        {
            SectionSettings.LastLevel = SectionSettings.TotalLevel;
            SectionSettings.CurrentLevel = SectionSettings.TotalLevel;
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        authoredMatch = (canvasScaler.matchWidthOrHeight, captureCanvasScaler.matchWidthOrHeight);
        FitToScreen();
        line.positionCount = 0;
        isMousePressed = false;
        pointsList = new List<Vector3>();
        currentLevelID = SectionSettings.CurrentLevel;
        ReportStoredLevelsThatAreNotNumbers();
        if (currentLevelID == SectionSettings.TotalLevel)
        {
            currentState = State.Menu;
            UIController.instance?.listLevel?.OnOpen(true);
        }
        else currentState = State.Play;
        LoadLevel(currentLevelID);
    }

    /// <summary>A stored level that is not a number reads as its default, as a level out of range is replaced by the
    /// nearest one: either way the log says so once.</summary>
    void ReportStoredLevelsThatAreNotNumbers()
    {
        var store = SectionSettings.Store;
        if (SectionSettings.NotANumber(store, SectionSettings.CurrentLevelKey) is { } current)
            scene.log.Error($"The stored {SectionSettings.CurrentLevelKey} is {current}, not a level number; level {currentLevelID} is played instead");
        if (SectionSettings.NotANumber(store, SectionSettings.LastLevelKey) is { } last)
            scene.log.Error($"The stored {SectionSettings.LastLevelKey} is {last}, not a level number; the highest open level counts as {SectionSettings.LastLevel}");
    }

    /// <summary>
    /// Fits both interface scalers to the screen's shape: by width below the reference aspect, by height above it,
    /// as authored at it. At start-up, and again whenever the window's size changes (the layout would otherwise keep
    /// the shape the game started with).
    /// </summary>
    void FitToScreen()
    {
        fittedSize = (scene.screenWidth, scene.screenHeight);
        float aspect = CurrentScreenAspect();
        if (aspect < ReferenceAspect) SetMatch(0f, 0f);
        else if (aspect > ReferenceAspect) SetMatch(1f, 1f);
        else SetMatch(authoredMatch.main, authoredMatch.capture);
    }

    void SetMatch(float match, float captureMatch)
    {
        canvasScaler.matchWidthOrHeight = match;
        captureCanvasScaler.matchWidthOrHeight = captureMatch;
    }

    public override void Update()
    {
        if ((scene.screenWidth, scene.screenHeight) != fittedSize)
        {
            FitToScreen();
            scene.ForceLayout();
        }
        if (currentState != State.Play) return;
        var input = scene.input;
        if (input.GetMouseButtonDown(0) && !InputUtil.IsPointerOverUIElement(InputUtil.GetEventSystemRaycastResults()))
        {
            isMousePressed = true;
            line.positionCount = 0;
            pointsList.Clear();
        }
        else if (input.GetMouseButton(0) && isMousePressed) AddStrokePoint(input.mousePosition);
        else if (input.GetMouseButtonUp(0) && isMousePressed) EndStroke();
    }

    void AddStrokePoint(Vector3 screen)
    {
        var world = scene.mainCamera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        mousePos = new Vector3(world.X, world.Y, StrokeDepth);
        int n = line.positionCount;
        if (n > 0 && Vector3.DistanceSquared(mousePos, line.GetPosition(n - 1)) <= MinPointSpacingSq) return;
        pointsList.Add(mousePos);
        line.positionCount = pointsList.Count;
        line.SetPosition(pointsList.Count - 1, mousePos);
        if (HasContainDrawBox(mousePos)) totalPointInside++;
        SoundManager.instance?.PlayDraw();
    }

    void EndStroke()
    {
        isMousePressed = false;
        if (line.positionCount > 2) CheckWin();
        totalPointInside = 0;
        line.positionCount = 0;
        currentLevel?.ResetHintPass();
    }

    /// <summary>Loads level <paramref name="id"/> with its finished copy for sharing. A level without a usable
    /// template is reported in the log and the nearest level that has one is loaded; nothing stored changes.</summary>
    public void LoadLevel(int id)
    {
        puzzle = null;
        var template = NearestLevel.Find(scene, id, SectionSettings.TotalLevel, out int loaded);
        line.positionCount = 0;
        var gamePlay = UIController.instance?.gamePlay;
        if (gamePlay != null) gamePlay.levelName.text = "LEVEL " + loaded;
        totalPointInside = 0;
        DestroyLevel();
        if (template == null) { currentLevel = null; return; }
        currentLevelInstance = Instantiate(template, levelParent);
        currentLevel = currentLevelInstance.GetComponent<Level>();
        currentLevelID = loaded;
        playBeforeLastLevel = loaded + 1 == SectionSettings.TotalLevel;
        currentLevelInstanceForCapture = Instantiate(currentLevelInstance, captureParent);
        currentLevelInstanceForCapture.GetComponent<Level>()?.ShowPose2();
        ScheduleTutorial(loaded);
        MarkListProgress();
        gamePlay?.InitDrawlevelItem();
        Bridge.instance?.SendEventLoadLevel(loaded);
        // A template pushed out of the cache leaves its pictures to give back: in the next frame, so that the load
        // itself stays quick (the collection takes a few milliseconds).
        if (MemoryRelease.asked) TaskUtil.Delay(this, MemoryRelease.IfAsked, 0f);
    }

    /// <summary>Plays a player's puzzle in the play screen. Progress of the levels is not touched: a won puzzle
    /// tells <paramref name="play"/>. False (nothing changed) when its template cannot be built.</summary>
    public bool PlayPuzzle(Maker.PuzzlePlay play)
    {
        GameObject template;
        try { template = templates!.PuzzleTemplate(play.text, "Puzzles/" + play.name); }
        catch (LevelFormatException e)
        {
            scene.log.Error("Puzzle cannot be played: " + e.Message);
            return false;
        }
        line.positionCount = 0;
        totalPointInside = 0;
        DestroyLevel();
        currentLevelInstance = Instantiate(template, levelParent);
        currentLevel = currentLevelInstance.GetComponent<Level>();
        currentLevelInstanceForCapture = Instantiate(currentLevelInstance, captureParent);
        currentLevelInstanceForCapture.GetComponent<Level>()?.ShowPose2();
        puzzle = play;
        TutorialManager.instance?.Hidetutorial();
        var gamePlay = UIController.instance?.gamePlay;
        if (gamePlay != null)
        {
            gamePlay.levelName.text = play.name.ToUpperInvariant();
            gamePlay.InitDrawlevelItem();
            gamePlay.OnOpen();
        }
        scene.log.Info($"Puzzle \"{play.name}\" opened");
        return true;
    }

    void ScheduleTutorial(int id)
    {
        if (id == 2) TaskUtil.Delay(this, () => TutorialManager.instance?.CheckTutorialLevel2(), TutorialDelay);
        if (id != 1) return;
        if (!SectionSettings.Store.HasKey(TutorialManager.TutorialLevel1))
        {
            var hintObj = UIController.instance?.hintObj;
            if (hintObj != null) hintObj.color = hintObj.color.WithAlpha(0f);
            TaskUtil.Delay(this, () => currentLevel?.UseHint(), TutorialDelay);
        }
        TaskUtil.Delay(this, () => TutorialManager.instance?.CheckTutorialLevel1(), TutorialDelay);
    }

    /// <summary>The level list's cells of the highest open level and the one before it show their state.</summary>
    void MarkListProgress()
    {
        var list = UIController.instance?.listLevel;
        if (list == null) return;
        int last = SectionSettings.LastLevel;
        list.UpdateCurrentLevel(last);
        // last - 1 clamped to 0 … last; a stored value below 1 leaves no such range (and no cell): 0.
        list.UpdateCurrentLevel(last >= 1 ? last - 1 : 0);
    }

    /// <summary>Destroys the playable level and its finished copy, each if present.</summary>
    public void DestroyLevel()
    {
        if (currentLevelInstance != null) currentLevelInstance.Destroy();
        if (currentLevelInstanceForCapture != null) currentLevelInstanceForCapture.Destroy();
    }

    /// <summary>The main camera's width over height, rounded to two decimals.</summary>
    public float CurrentScreenAspect() => Round(scene.mainCamera?.aspect ?? 1f, 2);

    /// <summary>Decimal rounding in single precision; an exact half goes to the even neighbour.</summary>
    public static float Round(float value, int digits) => NumberUtil.RoundHalfEven(value, digits);

    /// <summary>Hit test of one stroke point: marks the check points and markers under it; true when any
    /// collider of the level lies under it.</summary>
    public bool HasContainDrawBox(Vector3 point)
    {
        scene.physics.OverlapPointAll(new Vector2(point.X, point.Y), hits);
        foreach (var c in hits)
        {
            var go = c.gameObject;
            if (go.tag == "LevelHint")
            {
                var h = go.GetComponent<LevelHint>();
                if (h != null && !h.pass) h.UpdateWhenCollision();
            }
            else if (go.tag == "HintDot")
            {
                var d = go.GetComponent<HintDot>();
                if (d != null && !d.pass) d.UpdateWhenCollision();
            }
        }
        return hits.Count > 0;
    }

    /// <summary>Judges the finished stroke: accepted, the part is won; otherwise the fail sound.</summary>
    public void CheckWin()
    {
        if (currentLevel == null) return;
        float ratio = (float)totalPointInside / line.positionCount;
        if (ratio >= AcceptRatio && currentLevel.PassAllHint())
        {
            currentLevel.HideAllHint();
            TutorialManager.instance?.Hidetutorial();
            SoundManager.instance?.PlayPenComplete();
            currentLevel.Win();
        }
        else SoundManager.instance?.PlayPenFail();
    }

    /// <summary>Advances progress after a won level: the next level opens when the highest open one was won,
    /// and the game will start at the level after the one won.</summary>
    public void NextLevelData()
    {
        if (puzzle != null)
        {
            scene.log.Info($"Puzzle \"{puzzle.name}\" won");
            puzzle.onWon?.Invoke();
            return;
        }
        int total = SectionSettings.TotalLevel;
        if (currentLevelID == SectionSettings.LastLevel)
            SectionSettings.LastLevel = Math.Clamp(SectionSettings.LastLevel + 1, 0, total);
        currentLevelID = Math.Clamp(currentLevelID + 1, 0, total);
        SectionSettings.CurrentLevel = currentLevelID;
    }

    /// <summary>Loads the level that <see cref="NextLevelData"/> chose.</summary>
    public void NextLevel()
    {
        if (puzzle != null) puzzle.onNext?.Invoke();
        else LoadLevel(currentLevelID);
    }

    /// <summary>Half a second later closes the HUD and opens the win popup; asks for an interstitial now.</summary>
    public void DoWin()
    {
        TaskUtil.Delay(this, () =>
        {
            UIController.instance?.gamePlay?.OnClose();
            UIController.instance?.winPopup?.OnOpen();
        }, 0.5f);
        // A player's own puzzle is not an ad placement: its author is testing it, a friend is playing a gift.
        if (puzzle == null) Bridge.instance?.ShowInterstitial(InterstitialPosition.ShowWinPopup);
    }

    /// <summary>Plays the completion burst at a world position.</summary>
    public void PlayEffectComplete(Vector3 pos)
    {
        if (effectComplete == null) return;
        effectComplete.transform.position = pos;
        effectComplete.PlayEffect();
    }

    /// <summary>Captures the finished picture from the capture canvas over the coming frames and offers it for sharing.</summary>
    public void CapturePose2WhenWin()
    {
        if (imageCapturing == null) return;
        var whole = new Rect(0, 0, scene.screenWidth, scene.screenHeight);
        imageCapturing.StartCoroutine(imageCapturing.IEOnImageCaptureRequest(whole));
    }

    /// <summary>The hint button's click sound.</summary>
    public void PlaySoundHint()
    {
        var sm = SoundManager.instance;
        sm?.PlayAudioClip(sm.hintButton);
    }

    /// <summary>During play, a rewarded video whose reward shows the hint markers.</summary>
    public void WatchHintVideo()
    {
        if (currentState == State.Menu) return;
        Bridge.instance?.ShowReward(HintReward);
    }

    /// <summary>What a hint video pays: the markers of the part being drawn (or of every part) and the event.</summary>
    public void HintReward()
    {
        currentLevel?.UseHint();
        Bridge.instance?.SendEventWatchHintLevel(currentLevelID);
    }

    /// <summary>During play, a rewarded video whose reward skips to the next level.</summary>
    public void OnSkipLevelButtonClick()
    {
        if (currentState == State.Menu) return;
        Bridge.instance?.ShowReward(SkipNewLevel);
    }

    /// <summary>Moves on to the next level without winning this one: the same progress step as a win, no reveal.</summary>
    public void SkipNewLevel()
    {
        TutorialManager.instance?.Hidetutorial();
        if (puzzle != null)
        {
            UIController.instance?.gamePlay?.OnClose();
            puzzle.onNext?.Invoke();
            return;
        }
        NextLevelData();
        LoadLevel(currentLevelID);
    }
}
