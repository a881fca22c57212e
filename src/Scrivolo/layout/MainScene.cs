using System.Numerics;
using Scrivolo.Audio;
using Scrivolo.CrossPromo;
using Scrivolo.Game;
using Scrivolo.Sharing;
using Scrivolo.Platform;
using Scrivolo.Progress;
using Scrivolo.Screens;
using Scrivolo.Services;

namespace Scrivolo.Layout;

/// <summary>
/// Builds the main scene: every object, widget, reference and binding, for a 720 × 1280 reference canvas.
/// This is the one place that plays the editor's role; game components only read what is set here.
/// </summary>
public static class MainScene
{
    public const string FontName = "Fonts/Fredoka-SemiBold.ttf";
    /// <summary>Content folder of the interface art (SVG files, loaded as sprites by name: "Ui/top-bar").</summary>
    public const string UiFolder = "Ui";
    static readonly Vector2 Reference = new(720, 1280);
    static readonly Color Ink = new(0.23f, 0.18f, 0.29f);
    static readonly Color Paper = new(1f, 0.98f, 0.94f);
    static readonly Color Accent = new(1f, 0.55f, 0.35f);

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
        var uiArt = new SvgSpriteLoader(scene.services.content, UiFolder, () => RasterScale(scene));
        scene.resources.AddLoader(uiArt.Load);
        var art = new Art(scene, uiArt);

        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.transform.localPosition = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        scene.AddRoot(camObj);

        var captureCamObj = new GameObject("Capture Camera");
        captureCamObj.transform.localPosition = new Vector3(0, 0, -10);
        var captureCamera = captureCamObj.AddComponent<Camera>();
        captureCamera.enabled = false;
        scene.AddRoot(captureCamObj);

        var managers = scene.CreateObject("Managers");
        var ui = managers.AddComponent<UIController>();
        var keys = managers.AddComponent<KeyboardShortcuts>();

        var canvasObj = CanvasRoot("Canvas", camera, out var scaler);
        scene.AddRoot(canvasObj);
        // The win popup comes first, so the level it moves onto its board is drawn over it.
        var winPopup = BuildWinPopup(canvasObj, font, art);
        var levelPlay = Stretch(new GameObject("LevelPlay", canvasObj.transform, rect: true));
        winPopup.levelPlay = levelPlay;

        var strokeObj = new GameObject("Stroke", canvasObj.transform);
        var line = strokeObj.AddComponent<LineRenderer>();
        line.width = 0.16f;
        line.color = Ink;

        var effectObj = new GameObject("EffectComplete", canvasObj.transform);
        var effect = effectObj.AddComponent<EffectComplete>();
        effect.listParticles.Add(Burst(effectObj, 28, 3.8f, 0.75f, 0.17f,
            [Accent, new Color(1f, 0.85f, 0.3f), new Color(0.45f, 0.8f, 0.95f), new Color(0.6f, 0.85f, 0.45f)]));

        var gamePlay = BuildHud(canvasObj, font, art, ui, out var hintObj);
        BuildTutorial(canvasObj, art);
        var listLevel = BuildLevelList(canvasObj, font, art, gamePlay);

        BuildRatePrompt(managers, canvasObj, font, art, ui);

        var captureCanvas = CanvasRoot("CaptureCanvas", captureCamera, out var captureScaler);
        Stretch(new GameObject("Background", captureCanvas.transform, rect: true)).AddComponent<Image>().color = Paper;
        var captureParent = Stretch(new GameObject("CaptureParent", captureCanvas.transform, rect: true));
        var name = new GameObject("Name", captureCanvas.transform, rect: true);
        Widget(name, new Vector2(0.5f, 0f), new Vector2(640, 110), new Vector2(0, 110));
        var nameText = name.AddComponent<Text>();
        nameText.text = "Scrivolo";
        nameText.font = font;
        nameText.fontSize = 80;
        nameText.color = Ink;
        captureCanvas.SetActive(false);
        scene.AddRoot(captureCanvas);

        // The share sheet goes over everything else.
        var shareCanvas = CanvasRoot("ShareCanvas", camera, out _);
        var sheet = BuildShareSheet(managers, shareCanvas, font, art);
        keys.shareSheet = sheet;
        scene.AddRoot(shareCanvas);
        var capturing = managers.AddComponent<ImageCapturing>();
        capturing.captureCamera = captureCamera;
        capturing.shareSheet = sheet;

        ui.listLevel = listLevel;
        ui.winPopup = winPopup;
        ui.gamePlay = gamePlay;
        ui.hintObj = hintObj;
        ui.captureCanvasObj = captureCanvas;

        BuildSoundManager(scene, managers);
        var bridge = managers.AddComponent<Bridge>();
        bridge.watchVideoShowAllHint = options.watchVideoShowAllHint;

        var gc = managers.AddComponent<GameController>();
        gc.line = line;
        gc.levelParent = levelPlay.transform;
        gc.effectComplete = effect;
        gc.canvasScaler = scaler;
        gc.captureCanvasScaler = captureScaler;
        gc.captureParent = captureParent.transform;
        gc.imageCapturing = capturing;
        gc.unlockAllLevel = options.unlockAllLevel;

        var templates = new LevelTemplates(scene.services.content, () => RasterScale(scene), scene.resources.LoadClip);
        scene.resources.AddLoader(templates.Load);
    }

    /// <summary>Texture pixels per canvas unit: sharp on large windows, never below one.</summary>
    static float RasterScale(Scene scene)
    {
        float s = MathF.Min(scene.screenWidth / Reference.X, scene.screenHeight / Reference.Y);
        return Math.Clamp(MathF.Round(s * 2f) / 2f, 1f, 2f);
    }

    /// <summary>
    /// Interface sprites from the art files, each asked once; a missing or broken file is logged in one line and the
    /// piece is drawn in code instead, so the game still starts.
    /// </summary>
    sealed class Art(Scene scene, SvgSpriteLoader loader)
    {
        readonly Dictionary<string, Sprite> got = new();

        /// <summary>The sprite of an art file, or the fallback shape; either way asked and reported once per name.</summary>
        public Sprite Get(string name, Func<Sprite> fallback)
        {
            if (!got.TryGetValue(name, out var sprite)) got[name] = sprite = Load(name, fallback);
            return sprite;
        }

        Sprite Load(string name, Func<Sprite> fallback)
        {
            string full = UiFolder + "/" + name;
            try
            {
                if (scene.resources.Load<Sprite>(full) is { } s) return s;
                scene.log.Error($"{full}.svg is missing; drawing a plain shape instead");
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                scene.log.Error($"{e.Message}; drawing a plain shape instead");
            }
            return fallback();
        }

        /// <summary>A point given on the root of a loaded art file ("data-tip"), or null.</summary>
        public Vector2? Point(string name, string attribute)
        {
            try { return loader.RootPoint(UiFolder + "/" + name, attribute); }
            catch (InvalidDataException e)
            {
                scene.log.Error(e.Message);
                return null;
            }
        }
    }

    static GameObject CanvasRoot(string name, Camera camera, out CanvasScaler scaler)
    {
        var go = new GameObject(name, rect: true) { layer = Layers.UI };
        var canvas = go.AddComponent<Canvas>();
        canvas.worldCamera = camera;
        scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    static GameObject Stretch(GameObject go)
    {
        go.rectTransform!.Stretch();
        return go;
    }

    /// <summary>A widget anchored at a point of its parent (0..1 on each axis) with a size and offset.</summary>
    static RectTransform Widget(GameObject go, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    static ParticleSystem Burst(GameObject host, int count, float speed, float life, float size, Color[] palette)
    {
        var p = host.AddComponent<ParticleSystem>();
        p.count = count; p.speed = speed; p.life = life; p.size = size; p.palette = palette;
        return p;
    }

    static GamePlay BuildHud(GameObject canvas, Font font, Art art, UIController ui, out AnimatedGraphic hintObj)
    {
        var hud = Stretch(new GameObject("GamePlay", canvas.transform, rect: true));
        var gamePlay = hud.AddComponent<GamePlay>();

        var bar = new GameObject("TopBar", hud.transform, rect: true) { layer = Layers.DontDraw };
        Widget(bar, new Vector2(0.5f, 1f), new Vector2(680, 170), new Vector2(0, -100));
        var barImg = bar.AddComponent<Image>();
        barImg.sprite = art.Get("top-bar", () => UiArt.RoundedRect("top-bar", 680, 170, 40, Paper.WithAlpha(0.92f), Ink.WithAlpha(0.15f), 4));

        var nameObj = new GameObject("LevelName", bar.transform, rect: true) { layer = Layers.DontDraw };
        Widget(nameObj, new Vector2(0.5f, 1f), new Vector2(400, 64), new Vector2(0, -44));
        var levelName = nameObj.AddComponent<Text>();
        levelName.font = font;
        levelName.fontSize = 46;
        levelName.color = Ink;
        gamePlay.levelName = levelName;

        var row = new GameObject("PartIcons", bar.transform, rect: true) { layer = Layers.DontDraw };
        Widget(row, new Vector2(0.5f, 0f), new Vector2(400, 76), new Vector2(0, 62));
        row.AddComponent<HorizontalLayoutGroup>().spacing = 20;
        var slots = new DrawLevelItemUI[3];
        var frames = new PartIconArt(
            art.Get("icon-todo", () => UiArt.RoundedRect("icon-todo", 76, 76, 20, Color.White, Ink.WithAlpha(0.35f), 4)),
            art.Get("icon-done", () => UiArt.RoundedRect("icon-done", 76, 76, 20, new Color(0.86f, 0.96f, 0.84f), new Color(0.36f, 0.68f, 0.35f), 5)),
            art.Get("processing", () => UiArt.RoundedRect("processing", 48, 14, 7, Accent)),
            art.Get("tick", () => UiArt.Disc("tick", 36, new Color(0.36f, 0.68f, 0.35f), Color.White, 4)));
        for (int i = 0; i < 3; i++) slots[i] = PartIcon(row, i, frames);
        gamePlay.item1 = slots[0];
        gamePlay.item2 = slots[1];
        gamePlay.item3 = slots[2];

        // The bottom area: hint and skip, over the strip that lies behind the banner.
        var strip = new GameObject("BannerStrip", hud.transform, rect: true) { layer = Layers.DontDraw };
        var stripRt = strip.rectTransform!;
        stripRt.anchorMin = Vector2.Zero;
        stripRt.anchorMax = new Vector2(1f, 0f);
        stripRt.pivot = new Vector2(0.5f, 0f);
        stripRt.sizeDelta = new Vector2(0, 100);
        strip.AddComponent<Image>().color = Paper;
        strip.SetActive(false);
        ui.whileBottomImage = stripRt;
        var hintButton = RoundButton(hud, "Hint", null, art, new Vector2(0f, 0f), new Vector2(96, 152), 100,
            () => GameController.instance?.PlaySoundHint(), () => GameController.instance?.WatchHintVideo());
        hintButton.GetComponent<BaseButton>()!.isSound = false;
        RoundButton(hud, "Skip", "icon-skip", art, new Vector2(1f, 0f), new Vector2(-96, 152), 100,
            () => GameController.instance?.OnSkipLevelButtonClick());

        var hintGo = new GameObject("HintGraphic", hintButton.transform, rect: true) { layer = Layers.DontDraw };
        Widget(hintGo, new Vector2(0.5f), new Vector2(84, 84), Vector2.Zero);
        hintObj = hintGo.AddComponent<AnimatedGraphic>();
        hintObj.sprite = art.Get("hint", () => UiArt.Bulb("hint-graphic", 84, new Color(1f, 0.85f, 0.3f), Ink));
        hintObj.motion = GraphicMotion.Pulse;
        hintObj.period = 1.2f;

        RoundButton(bar, "LevelSelect", "icon-levels", art, new Vector2(0f, 0.5f), new Vector2(72, 0), 92, gamePlay.OnClickSelectLevel);
        RoundButton(bar, "Settings", "icon-settings", art, new Vector2(1f, 0.5f), new Vector2(-72, 0), 92, ui.OnSettingButtonClick);

        // The settings group springs out below the settings button.
        var sound = RoundButton(hud, "Sound", "icon-sound-on", art, new Vector2(1f, 1f), new Vector2(-92, -296), 84, ui.OnSoundButtonClick);
        sound.transform.localScale = Vector3.Zero;
        AddSpring(sound, "Out", Vector3.Zero, Vector3.One, 0.35f, Ease.OutBack);
        AddSpring(sound, "In", Vector3.One, Vector3.Zero, 0.25f, Ease.InQuad);
        ui.listSettingButton.Add(sound.rectTransform!);
        ui.soundImage = sound.transform.Find("Icon")!.gameObject.GetComponent<Image>();
        ui.soundEnableSprite = art.Get("icon-sound-on", () => UiArt.Disc("icon-sound-on", 60, Color.White));
        ui.soundDisableSprite = art.Get("icon-sound-off", () => UiArt.Disc("icon-sound-off", 60, Ink));
        return gamePlay;
    }

    static void AddSpring(GameObject go, string id, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        var t = go.AddComponent<AuthoredTween>();
        t.id = id;
        t.from = from;
        t.to = to;
        t.duration = duration;
        t.ease = ease;
    }

    /// <summary>The sprites every part icon shares.</summary>
    sealed record PartIconArt(Sprite todo, Sprite done, Sprite processing, Sprite tick);

    static DrawLevelItemUI PartIcon(GameObject row, int index, PartIconArt art)
    {
        var slot = new GameObject($"item{index + 1}", row.transform, rect: true) { layer = Layers.DontDraw };
        Widget(slot, new Vector2(0.5f), new Vector2(76, 76), Vector2.Zero);
        var icon = slot.AddComponent<DrawLevelItemUI>();
        icon.ID = index + 1;

        var border = slot.AddComponent<Image>();
        icon.borderImage = border;
        icon.notPassSprite = art.todo;
        icon.passSprite = art.done;
        border.sprite = icon.notPassSprite;

        var pic = new GameObject("draw", slot.transform, rect: true) { layer = Layers.DontDraw };
        Widget(pic, new Vector2(0.5f), new Vector2(58, 58), Vector2.Zero);
        icon.drawImage = pic.AddComponent<Image>();
        icon.drawImage.preserveAspect = true;

        var anim = new GameObject("processing", slot.transform, rect: true);
        Widget(anim, new Vector2(0.5f, 0f), new Vector2(48, 14), new Vector2(0, -2));
        var bar2 = anim.AddComponent<AnimatedGraphic>();
        bar2.sprite = art.processing;
        bar2.motion = GraphicMotion.Pulse;
        bar2.amplitude = 0.25f;
        bar2.period = 0.8f;
        icon.animProcessing = anim;

        var tick = new GameObject("pass", slot.transform, rect: true);
        Widget(tick, new Vector2(1f, 1f), new Vector2(36, 36), new Vector2(-4, -4));
        tick.AddComponent<Image>().sprite = art.tick;
        tick.SetActive(false);
        icon.passObj = tick;
        return icon;
    }

    static TutorialManager BuildTutorial(GameObject canvas, Art art)
    {
        var host = new GameObject("Tutorial", canvas.transform, rect: true);
        var tutorial = host.AddComponent<TutorialManager>();
        // The tween moves the hand object to each marker; the picture sits inside it so its fingertip is on the point.
        var hand = new GameObject("Hand", host.transform, rect: true);
        Widget(hand, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var sprite = art.Get("hand", () => UiArt.Disc("hand", 56, Color.White.WithAlpha(0.9f), Ink, 6));
        var tip = art.Point("hand", "data-tip") ?? sprite.size * 0.5f;
        var picture = new GameObject("HandPicture", hand.transform, rect: true);
        Widget(picture, new Vector2(0.5f), sprite.size, new Vector2(sprite.size.X * 0.5f - tip.X, tip.Y - sprite.size.Y * 0.5f));
        var img = picture.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        hand.SetActive(false);
        tutorial.handObj = hand;
        return tutorial;
    }

    static ListLevel BuildLevelList(GameObject canvas, Font font, Art art, GamePlay gamePlay)
    {
        var host = Stretch(new GameObject("ListLevel", canvas.transform, rect: true));
        var list = host.AddComponent<ListLevel>();
        var container = Stretch(new GameObject("Container", host.transform, rect: true) { layer = Layers.DontDraw });
        container.AddComponent<Image>().color = new Color(0.79f, 0.94f, 0.87f);
        var panel = new GameObject("Panel", container.transform, rect: true);
        var panelSprite = art.Get("panel", () => UiArt.RoundedRect("panel", 660, 1000, 52, Paper, Ink, 6));
        Widget(panel, new Vector2(0.5f, 0.5f), panelSprite.size, new Vector2(0, -60));
        panel.AddComponent<Image>().sprite = panelSprite;
        var title = new GameObject("Title", container.transform, rect: true);
        Widget(title, new Vector2(0.5f, 1f), new Vector2(600, 90), new Vector2(0, -110));
        var text = title.AddComponent<Text>();
        text.text = "LEVELS";
        text.font = font;
        text.fontSize = 64;
        text.color = Ink;

        // Back also resumes play: the HUD opens, which sets Play.
        RoundButton(container, "Back", "icon-back", art, new Vector2(0f, 1f), new Vector2(90, -110), 96,
            list.OnClickBackToMainMenu, gamePlay.OnOpen);

        const float viewHeight = 900f, viewY = -70f;
        var scrollObj = new GameObject("Scroll", container.transform, rect: true) { layer = Layers.DontDraw };
        Widget(scrollObj, new Vector2(0.5f), new Vector2(600, viewHeight), new Vector2(0, viewY));
        scrollObj.AddComponent<Image>().color = Color.Clear;
        var scroll = scrollObj.AddComponent<ScrollRect>();
        var viewport = Stretch(new GameObject("Viewport", scrollObj.transform, rect: true) { layer = Layers.DontDraw });
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport.transform, rect: true) { layer = Layers.DontDraw };
        var crt = content.rectTransform!;
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.sizeDelta = new Vector2(0, 100);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.columns = 4;
        grid.cellSize = new Vector2(120, 120);
        grid.spacing = new Vector2(22, 22);
        grid.paddingTop = grid.paddingBottom = 18;
        scroll.viewport = viewport.rectTransform!;
        scroll.content = crt;
        scroll.onBeginDrag.Add(list.OnBeginDrag);
        scroll.onValueChanged.Add(_ => list.OnChangeValue());

        // The band in which cells keep their content: the viewport's edges, in the list screen's own space.
        var top = new GameObject("TopPivot", host.transform, rect: true);
        Widget(top, new Vector2(0.5f), Vector2.Zero, new Vector2(0, viewY + viewHeight * 0.5f));
        var bottom = new GameObject("BottomPivot", host.transform, rect: true);
        Widget(bottom, new Vector2(0.5f), Vector2.Zero, new Vector2(0, viewY - viewHeight * 0.5f));

        list.scrollRect = scroll;
        list.itemLevelContainer = crt;
        list.itemLevelTemplate = LevelCell(font, art);
        list.topPivot = top.rectTransform!;
        list.bottomPivot = bottom.rectTransform!;
        container.SetActive(false);
        list.container = container;
        return list;
    }

    /// <summary>The dimming panel and, over it, the rate prompt; both above everything else.</summary>
    static void BuildRatePrompt(GameObject managers, GameObject canvas, Font font, Art art, UIController ui)
    {
        var dim = Stretch(new GameObject("PanelPopup", canvas.transform, rect: true) { layer = Layers.DontDraw });
        ui.panelPopup = dim.AddComponent<Image>();
        ui.panelPopup.color = new Color(0.16f, 0.12f, 0.22f, 0f);
        dim.SetActive(false);

        var host = Stretch(new GameObject("RatePopup", canvas.transform, rect: true) { layer = Layers.DontDraw });
        var popup = host.AddComponent<RatePopup>();
        var panel = new GameObject("Container", host.transform, rect: true) { layer = Layers.DontDraw };
        Widget(panel, new Vector2(0.5f), new Vector2(560, 460), Vector2.Zero);
        panel.AddComponent<Image>().sprite = art.Get("panel", () => UiArt.RoundedRect("panel", 660, 1000, 52, Paper, Ink, 6));
        panel.transform.localScale = Vector3.Zero;
        popup.container = panel;
        Label(panel, "Enjoying Scrivolo?", font, 52, new Vector2(0, 120));
        Label(panel, "A rating helps a lot!", font, 34, new Vector2(0, 50));
        TextButton(panel, "Rate", "RATE", font, art, new Vector2(0, -60), popup.OnRateButtonClick);
        TextButton(panel, "Later", "LATER", font, art, new Vector2(0, -160), popup.OnClose, small: true);
        host.SetActive(false);

        managers.AddComponent<RateController>().ratePopup = popup;
    }

    static Text Label(GameObject parent, string text, Font font, float size, Vector2 at)
    {
        var go = new GameObject("Label", parent.transform, rect: true);
        Widget(go, new Vector2(0.5f), new Vector2(520, size * 1.4f), at);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.font = font;
        t.fontSize = size;
        t.color = Ink;
        return t;
    }

    /// <summary>The game's own share sheet: the picture with its title, subject and message, and save, open and close.</summary>
    static ShareSheet BuildShareSheet(GameObject managers, GameObject canvas, Font font, Art art)
    {
        var sheet = managers.AddComponent<ShareSheet>();
        var panel = Stretch(new GameObject("ShareSheet", canvas.transform, rect: true) { layer = Layers.DontDraw });
        // The dimming catches every press, so nothing behind the sheet is drawn on or clicked.
        panel.AddComponent<Image>().color = new Color(0.16f, 0.12f, 0.22f, 0.72f);
        var card = new GameObject("Card", panel.transform, rect: true) { layer = Layers.DontDraw };
        Widget(card, new Vector2(0.5f), new Vector2(620, 1160), Vector2.Zero);
        card.AddComponent<Image>().sprite = art.Get("panel", () => UiArt.RoundedRect("panel", 660, 1000, 52, Paper, Ink, 6));
        sheet.panel = panel;
        sheet.titleText = Label(card, "", font, 56, new Vector2(0, 500));
        var picture = new GameObject("Picture", card.transform, rect: true) { layer = Layers.DontDraw };
        Widget(picture, new Vector2(0.5f), new Vector2(320, 569), new Vector2(0, 170));
        sheet.picture = picture.AddComponent<Image>();
        sheet.picture.preserveAspect = true;
        sheet.subjectText = Label(card, "", font, 38, new Vector2(0, -160));
        sheet.messageText = Label(card, "", font, 28, new Vector2(0, -212));
        sheet.messageText.color = new Color(0.42f, 0.36f, 0.48f);
        TextButton(card, "Save", "SAVE TO PICTURES", font, art, new Vector2(0, -305), sheet.OnClickSave, Pill.Wide);
        TextButton(card, "Open", "OPEN", font, art, new Vector2(-118, -415), sheet.OnClickOpen, small: true);
        TextButton(card, "Close", "CLOSE", font, art, new Vector2(118, -415), sheet.OnClickClose, small: true);
        sheet.statusText = Label(card, "", font, 24, new Vector2(0, -500));
        panel.SetActive(false);
        return sheet;
    }

    enum Pill { Main, Small, Wide }

    /// <summary>A pill-shaped button with a word on it, pulsing when pressed.</summary>
    static GameObject TextButton(GameObject parent, string name, string word, Font font, Art art, Vector2 at, Action action,
        bool small = false) => TextButton(parent, name, word, font, art, at, action, small ? Pill.Small : Pill.Main);

    static GameObject TextButton(GameObject parent, string name, string word, Font font, Art art, Vector2 at, Action action, Pill pill)
    {
        var go = new GameObject(name, parent.transform, rect: true) { layer = Layers.DontDraw };
        var (file, size) = pill switch
        {
            Pill.Small => ("pill-small", new Vector2(220, 84)),
            Pill.Wide => ("pill-wide", new Vector2(400, 104)),
            _ => ("pill", new Vector2(280, 104)),
        };
        Widget(go, new Vector2(0.5f), size, at);
        bool light = pill == Pill.Small;
        go.AddComponent<Image>().sprite = art.Get(file, () => UiArt.RoundedRect(file, (int)size.X, (int)size.Y, size.Y * 0.45f, light ? Paper : Accent, Ink, 6));
        var label = new GameObject("Word", go.transform, rect: true) { layer = Layers.DontDraw };
        // The art's shadow sits below the pill, so the word is centred on the pill itself.
        Widget(label, new Vector2(0.5f), new Vector2(size.X, size.Y - 8), new Vector2(0, 4));
        var t = label.AddComponent<Text>();
        t.text = word;
        t.font = font;
        t.fontSize = light ? 34 : pill == Pill.Wide ? 38 : 44;
        t.color = light ? Ink : Color.White;
        var pulse = go.AddComponent<BaseButton>();
        pulse.completedAnimCallback.Add(action);
        go.AddComponent<Button>().onClick.Add(pulse.ButtonClick);
        return go;
    }

    static WinPopup BuildWinPopup(GameObject canvas, Font font, Art art)
    {
        var host = Stretch(new GameObject("WinPopup", canvas.transform, rect: true) { layer = Layers.DontDraw });
        var popup = host.AddComponent<WinPopup>();
        var container = Stretch(new GameObject("Container", host.transform, rect: true) { layer = Layers.DontDraw });
        popup.container = container.AddComponent<CanvasGroup>();
        popup.container.alpha = 0f;
        container.AddComponent<Image>().color = new Color(0.79f, 0.94f, 0.87f);

        var boardSprite = art.Get("panel", () => UiArt.RoundedRect("panel", 660, 1000, 52, Paper, Ink, 6));
        var board = new GameObject("Board", container.transform, rect: true) { layer = Layers.DontDraw };
        Widget(board, new Vector2(0.5f), new Vector2(440, 760), new Vector2(0, 10));
        board.AddComponent<Image>().sprite = boardSprite;
        popup.boardShowLevel = board.transform;

        var ribbon = new GameObject("Ribbon", container.transform, rect: true) { layer = Layers.DontDraw };
        Widget(ribbon, new Vector2(0.5f, 1f), new Vector2(600, 150), new Vector2(0, -122));
        ribbon.AddComponent<Image>().sprite = art.Get("ribbon", () => UiArt.RoundedRect("ribbon", 480, 96, 22, Accent, Ink, 6));
        var title = new GameObject("Title", container.transform, rect: true) { layer = Layers.DontDraw };
        Widget(title, new Vector2(0.5f, 1f), new Vector2(460, 96), new Vector2(0, -112));
        popup.tittleText = title.AddComponent<Text>();
        popup.tittleText.font = font;
        popup.tittleText.fontSize = 64;
        popup.tittleText.color = Color.White;

        var next = RoundButton(container, "Next", "icon-back", art, new Vector2(0.5f, 0f), new Vector2(90, 150), 130, popup.OnClickNextLevel);
        next.transform.Find("Icon")!.localEulerZ = 180f; // the back arrow, turned round
        next.transform.localScale = Vector3.Zero;
        popup.nextButton = next;
        var share = RoundButton(container, "Share", "icon-share", art, new Vector2(0.5f, 0f), new Vector2(-90, 150), 130, popup.OnClickButtonShare);
        share.transform.localScale = Vector3.Zero;
        popup.shareButton = share;

        // The promotion slot: empty until the promotion panel is placed in it.
        var slot = new GameObject("CrossAds", container.transform, rect: true) { layer = Layers.DontDraw };
        Widget(slot, new Vector2(0.5f, 0f), new Vector2(440, 64), new Vector2(0, 44));
        var crossAds = host.AddComponent<CrossAdsEvent>();
        crossAds.container = slot.rectTransform!;
        popup.crossAds = crossAds;
        host.SetActive(false);
        return popup;
    }

    /// <summary>The level cell the list copies a hundred times (a template, not in the scene).</summary>
    static GameObject LevelCell(Font font, Art art)
    {
        var cell = new GameObject("Cell", rect: true) { layer = Layers.DontDraw };
        cell.rectTransform!.sizeDelta = new Vector2(120, 120);
        var item = cell.AddComponent<ItemLevel>();
        var inner = Stretch(new GameObject("Content", cell.transform, rect: true) { layer = Layers.DontDraw });
        item.container = inner;
        item.bgImagePass = art.Get("cell-passed", () => UiArt.RoundedRect("cell-passed", 120, 120, 28, new Color(0.7f, 0.92f, 0.76f), Ink, 5));
        item.bgImageProcessing = art.Get("cell-current", () => UiArt.RoundedRect("cell-current", 120, 120, 28, new Color(1f, 0.86f, 0.45f), Ink, 5));
        item.bgImageNotPass = art.Get("cell-locked", () => UiArt.RoundedRect("cell-locked", 120, 120, 28, new Color(0.82f, 0.8f, 0.88f), Ink, 5));
        var bg = Stretch(new GameObject("Background", inner.transform, rect: true) { layer = Layers.DontDraw });
        item.bgImage = bg.AddComponent<Image>();
        item.bgImage.sprite = item.bgImageNotPass;
        var id = new GameObject("Id", inner.transform, rect: true) { layer = Layers.DontDraw };
        Widget(id, new Vector2(0.5f), new Vector2(110, 60), new Vector2(0, 4));
        item.itemLevelIdText = id.AddComponent<Text>();
        item.itemLevelIdText.font = font;
        item.itemLevelIdText.fontSize = 46;
        item.itemLevelIdText.color = Ink;
        var lockSprite = art.Get("lock", () => UiArt.RoundedRect("lock", 64, 76, 14, new Color(1f, 0.85f, 0.3f), Ink, 5));
        var lockObj = new GameObject("Lock", inner.transform, rect: true);
        Widget(lockObj, new Vector2(1f, 0f), lockSprite.size * 0.5f, new Vector2(-18, 22));
        lockObj.AddComponent<Image>().sprite = lockSprite;
        item.lockObj = lockObj;
        var tickSprite = art.Get("tick", () => UiArt.Disc("tick", 36, new Color(0.36f, 0.68f, 0.35f), Color.White, 4));
        var tick = new GameObject("Tick", inner.transform, rect: true);
        Widget(tick, new Vector2(1f, 1f), tickSprite.size, new Vector2(-16, -16));
        tick.AddComponent<Image>().sprite = tickSprite;
        item.tickObj = tick;
        item.button = cell.AddComponent<Button>();
        item.button.onClick.Add(item.SoundLevelClick);
        item.button.onClick.Add(item.OnLevelButtonClick);
        return cell;
    }

    /// <summary>A round button with an icon that pulses when pressed and then runs its actions.</summary>
    static GameObject RoundButton(GameObject parent, string name, string? icon, Art art, Vector2 anchor, Vector2 offset, float size,
        params Action[] actions)
    {
        var go = new GameObject(name, parent.transform, rect: true) { layer = Layers.DontDraw };
        Widget(go, anchor, new Vector2(size), offset);
        go.AddComponent<Image>().sprite = art.Get("button-round", () => UiArt.Disc("button-round", 120, Accent, Ink, 6));
        if (icon != null)
        {
            var iconObj = Stretch(new GameObject("Icon", go.transform, rect: true) { layer = Layers.DontDraw });
            var iconImage = iconObj.AddComponent<Image>();
            iconImage.sprite = art.Get(icon, () => UiArt.Disc(icon, 60, Color.White));
            iconImage.raycastTarget = false;
        }
        var pulse = go.AddComponent<BaseButton>();
        pulse.completedAnimCallback.AddRange(actions);
        go.AddComponent<Button>().onClick.Add(pulse.ButtonClick);
        return go;
    }

    static SoundManager BuildSoundManager(Scene scene, GameObject managers)
    {
        var go = new GameObject("SoundManager", managers.transform);
        var sm = go.AddComponent<SoundManager>();
        sm.audioSource = new GameObject("Effects", go.transform).AddComponent<AudioSource>();
        var draw = new GameObject("Draw", go.transform).AddComponent<AudioSource>();
        sm.drawAudioSource = draw;
        var music = new GameObject("Music", go.transform).AddComponent<AudioSource>();
        music.loop = true;
        sm.backGroundSound = music;
        sm.nextPageLevelAudioSource = new GameObject("NextPage", go.transform).AddComponent<AudioSource>();

        AudioClip? Clip(string name)
        {
            var clip = scene.resources.LoadClip(name);
            if (clip == null) scene.log.Error($"Sound {name} is missing or cannot be read; the game plays without it");
            return clip;
        }
        List<AudioClip> Clips(params string[] names) => names.Select(Clip).OfType<AudioClip>().ToList();

        sm.listMusicBG = Clips("Music/Gameplay1.ogg", "Music/Gameplay2.ogg");
        sm.musicMain = Clips("Music/Menu1.ogg");
        sm.listFailPen = Clips("Sounds/PenFail1.ogg", "Sounds/PenFail2.ogg");
        sm.listCompletePen = Clips("Sounds/PenComplete1.ogg", "Sounds/PenComplete2.ogg");
        sm.listDialogWin = Clips("Sounds/DialogWin1.ogg", "Sounds/DialogWin2.ogg");
        draw.clip = Clip("Sounds/Draw.ogg");
        sm.nextPageLevelAudioSource.clip = Clip("Sounds/NextPage.ogg");
        sm.settingOpen = Clip("Sounds/SettingOpen.ogg");
        sm.settingClose = Clip("Sounds/SettingClose.ogg");
        sm.choiceLevel = Clip("Sounds/ChoiceLevel.ogg");
        sm.hintButton = Clip("Sounds/HintButton.ogg");
        sm.mainButton = Clip("Sounds/MainButton.ogg");
        sm.trueTick = Clip("Sounds/TrueTick.ogg");
        return sm;
    }
}
