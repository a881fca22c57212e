using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Svg;
using Scrivolo.Game;
using Scrivolo.Progress;
using Scrivolo.Screens;
using Scrivolo.Services;
using Scrivolo.Sharing;

namespace Scrivolo.Layout;

/// <summary>
/// Builds the main scene from the screens' layouts and wires the references between them, for the 720 × 1280
/// level canvas. This is the one place that plays the editor's role; game components only read what is set here.
/// </summary>
public static class MainScene
{
    public const string FontName = "Fonts/Fredoka-SemiBold.ttf";
    /// <summary>Content folder of the interface art (SVG files, loaded as sprites by name: "Ui/top-bar").</summary>
    public const string UiFolder = "Ui";

    /// <summary>Scene flags the layout sets (as an editor would); tests override them.</summary>
    public sealed class Options
    {
        public bool unlockAllLevel;
        public bool watchVideoShowAllHint;
    }

    public static void Build(Scene scene) => Build(scene, new Options());

    public static void Build(Scene scene, Options options)
    {
        SectionSettings.Store = scene.prefs;
        var font = scene.resources.LoadFont(FontName);
        // Interface art is needed while the scene is built, so its loader comes first.
        var uiArt = new SvgSpriteLoader(scene.services.content, UiFolder, () => RasterScale(scene)) { cache = scene.services.rasters };
        scene.resources.AddLoader(uiArt.Load);
        var theme = new Theme(font, new InterfaceArt(scene, uiArt));

        var camera = AddCamera(scene, "Main Camera", "MainCamera");
        var captureCamera = AddCamera(scene, "Capture Camera", enabled: false);

        var managers = scene.CreateObject("Managers");
        var ui = managers.AddComponent<UIController>();
        var keys = managers.AddComponent<KeyboardShortcuts>();

        var canvasObj = LayoutKit.CanvasRoot("Canvas", camera, out var scaler);
        scene.AddRoot(canvasObj);
        // The win popup comes first, so the level it moves onto its board is drawn over it.
        var winPopup = WinPopupLayout.Build(canvasObj, theme);
        var levelPlay = PlayAreaLayout.Build(canvasObj, out var line, out var effect);
        winPopup.levelPlay = levelPlay;
        var gamePlay = HudLayout.Build(canvasObj, theme, ui, out var hintObj);
        TutorialLayout.Build(canvasObj, theme);
        var listLevel = LevelListLayout.Build(canvasObj, theme, gamePlay);
        var levels = LevelFiles.With(scene.services.content, scene.services.settings, scene.log);
        var shelf = new Game.Maker.PuzzleShelf(Path.Combine(scene.services.dataDir, "puzzles"), levels);
        var maker = PuzzleMakerLayout.Build(canvasObj, theme, listLevel, shelf);
        keys.maker = maker;
        var ratePopup = RatePromptLayout.Build(canvasObj, theme, ui);
        managers.AddComponent<RateController>().ratePopup = ratePopup;

        var captureCanvas = CaptureLayout.Build(captureCamera, theme, out var captureScaler, out var captureParent);
        scene.AddRoot(captureCanvas);

        // The share sheet goes over everything else.
        var shareCanvas = LayoutKit.CanvasRoot("ShareCanvas", camera, out var shareScaler);
        shareScaler.follow = scaler; // its card is fitted between the top and the banner's strip of the game's canvas
        var sheet = ShareSheetLayout.Build(managers, shareCanvas, theme);
        keys.shareSheet = sheet;
        PuzzleMakerLayout.Inbox(managers, shareCanvas, theme, shelf);
        scene.AddRoot(shareCanvas);
        // The ads' overlays go over the share sheet too.
        keys.adOverlay = AdsLayout.Build(scene, camera, theme, scaler, levels);
        var capturing = managers.AddComponent<ImageCapturing>();
        capturing.captureCamera = captureCamera;
        capturing.shareSheet = sheet;

        ui.listLevel = listLevel;
        ui.winPopup = winPopup;
        ui.gamePlay = gamePlay;
        ui.hintObj = hintObj;
        ui.captureCanvasObj = captureCanvas;

        SoundLayout.Build(scene, managers);
        var bridge = managers.AddComponent<Bridge>();
        CrossAdsLayout.Build(scene, theme);
        bridge.watchVideoShowAllHint = options.watchVideoShowAllHint;
        scene.CreateObject("ServiceControl").AddComponent<ServiceControl>().topic = scene.services.settings?.topic ?? "";

        var gc = managers.AddComponent<GameController>();
        gc.line = line;
        gc.levelParent = levelPlay.transform;
        gc.effectComplete = effect;
        gc.canvasScaler = scaler;
        gc.captureCanvasScaler = captureScaler;
        gc.captureParent = captureParent.transform;
        gc.imageCapturing = capturing;
        gc.unlockAllLevel = options.unlockAllLevel;

        var templates = new LevelTemplates(levels, () => RasterScale(scene), scene.resources.LoadClip)
        {
            rasters = scene.services.rasters,
        };
        scene.resources.AddLoader(templates.Load);
        gc.templates = templates;
        var rescaler = managers.AddComponent<ArtRescaler>();
        rescaler.rasterScale = () => RasterScale(scene);
        rescaler.uiArt = uiArt;
        rescaler.templates = templates;
    }

    /// <summary>A camera ten units in front of the canvases.</summary>
    static Camera AddCamera(Scene scene, string name, string tag = "Untagged", bool enabled = true)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.localPosition = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.enabled = enabled;
        scene.AddRoot(go);
        return camera;
    }

    static float RasterScale(Scene scene) => RasterScaleFor(scene.screenWidth, scene.screenHeight);

    /// <summary>Texture pixels per canvas unit on a screen of this size: sharp on large windows, never below one,
    /// in half steps (so art is rasterised again only when the window changes a lot).</summary>
    public static float RasterScaleFor(int screenWidth, int screenHeight)
    {
        float s = MathF.Min(screenWidth / LevelCanvas.Width, screenHeight / LevelCanvas.Height);
        return Math.Clamp(MathF.Round(s * 2f) / 2f, 1f, 2f);
    }
}
