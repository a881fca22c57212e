/*
 * Builds the object tree of the gameplay screen and hands the controllers references to the pieces
 * they change later. Build makes the full-size root with its GamePlay component first, since the
 * bar, the part icons and the button actions are wired to that component as they are created. The
 * helper methods each add one group under the root, the bar or a button, and store what they made
 * in GamePlay, UIController or the icon itself. Sprites come through the theme's art cache, where
 * the drawing lambda runs only if the art file cannot be loaded.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Screens;
using static Scrivolo.Layout.LayoutKit;

namespace Scrivolo.Layout;

/// <summary>The gameplay HUD: the top bar with the level's name and part icons, hint and skip at the bottom,
/// and the settings group that springs out below the settings button.</summary>
internal static class HudLayout
{
    /// <summary>
    /// Returns the GamePlay component rather than its object, and gives out the hint graphic
    /// separately because it is kept in neither GamePlay nor UIController here.
    /// </summary>
    public static GamePlay Build(GameObject canvas, Theme theme, UIController ui, out AnimatedGraphic hintObj)
    {
        var hud = Stretch(Node("GamePlay", canvas));
        var gamePlay = hud.AddComponent<GamePlay>();

        var bar = Node("TopBar", hud, blocksDrawing: true);
        Widget(bar, new Vector2(0.5f, 1f), new Vector2(680, 170), new Vector2(0, -100));
        bar.AddComponent<Image>().sprite = theme.art.Get("top-bar",
            () => UiArt.RoundedRect("top-bar", 680, 170, 40, Theme.Paper.WithAlpha(0.92f), Theme.Ink.WithAlpha(0.15f), 4));
        // Starts empty; the text is set through gamePlay.levelName.
        gamePlay.levelName = Label(bar, "", theme.levelNumber, new Vector2(0, -44), "LevelName",
            anchor: new Vector2(0.5f, 1f), size: new Vector2(400, 64), blocksDrawing: true);
        PartIcons(bar, theme, gamePlay);

        // The bottom area: hint and skip, just above the strip that lies behind the banner.
        ui.whileBottomImage = BannerStrip(hud);
        float buttonY = Theme.AboveBanner(Theme.HudButton, 2);
        // No icon name is passed, because HintGraphic adds an animated picture in place of the
        // still one. The two actions are queued in this order on the press pulse, sound before
        // video. The controller is looked up at each press, so the HUD can be built before one
        // exists, and a press without one does nothing.
        var hintButton = RoundButton(hud, "Hint", null, theme, new Vector2(0f, 0f), new Vector2(96, buttonY), Theme.HudButton,
            () => GameController.instance?.PlaySoundHint(), () => GameController.instance?.WatchHintVideo());
        // The hint has a sound action of its own, so the button's sound is turned off.
        hintButton.GetComponent<BaseButton>()!.isSound = false;
        RoundButton(hud, "Skip", "icon-skip", theme, new Vector2(1f, 0f), new Vector2(-96, buttonY), Theme.HudButton,
            () => GameController.instance?.OnSkipLevelButtonClick());
        hintObj = HintGraphic(hintButton, theme);

        RoundButton(bar, "LevelSelect", "icon-levels", theme, new Vector2(0f, 0.5f), new Vector2(72, 0), Theme.BarButton, gamePlay.OnClickSelectLevel);
        // The button's centre is 72 in from the bar's right end, so 340 - 72 = 268 right of the
        // centre line. SettingsGroup repeats that 268 for the sound button; change the bar's width
        // or this offset and that number must follow.
        RoundButton(bar, "Settings", "icon-settings", theme, new Vector2(1f, 0.5f), new Vector2(-72, 0), Theme.BarButton, ui.OnSettingButtonClick);
        SettingsGroup(hud, theme, ui);
        return gamePlay;
    }

    /// <summary>
    /// Three icons of 76 with two gaps of 20 take 268 of the row's 400 units, so a wider icon or
    /// gap still has some room.
    /// </summary>
    static void PartIcons(GameObject bar, Theme theme, GamePlay gamePlay)
    {
        var row = Node("PartIcons", bar, blocksDrawing: true);
        Widget(row, new Vector2(0.5f, 0f), new Vector2(400, 76), new Vector2(0, 62));
        row.AddComponent<HorizontalLayoutGroup>().spacing = 20;
        var art = theme.art;
        var frames = new PartIconArt(
            art.Get("icon-todo", () => UiArt.RoundedRect("icon-todo", 76, 76, 20, Color.White, Theme.Ink.WithAlpha(0.35f), 4)),
            art.Get("icon-done", () => UiArt.RoundedRect("icon-done", 76, 76, 20, new Color(0.86f, 0.96f, 0.84f), Theme.Leaf, 5)),
            art.Get("processing", () => UiArt.RoundedRect("processing", 48, 14, 7, Theme.Accent)),
            theme.Tick);
        gamePlay.item1 = PartIcon(row, 0, frames);
        gamePlay.item2 = PartIcon(row, 1, frames);
        gamePlay.item3 = PartIcon(row, 2, frames);
    }

    /// <summary>The sprites every part icon shares.</summary>
    sealed record PartIconArt(Sprite todo, Sprite done, Sprite processing, Sprite tick);

    /// <summary>
    /// The index counts from 0 but the ID and the object's name count from 1: index 0 gives ID 1
    /// and "item1".
    /// </summary>
    static DrawLevelItemUI PartIcon(GameObject row, int index, PartIconArt art)
    {
        var slot = Node($"item{index + 1}", row, blocksDrawing: true);
        Widget(slot, new Vector2(0.5f), new Vector2(76, 76), Vector2.Zero);
        var icon = slot.AddComponent<DrawLevelItemUI>();
        icon.ID = index + 1;

        var border = slot.AddComponent<Image>();
        icon.borderImage = border;
        icon.notPassSprite = art.todo;
        icon.passSprite = art.done;
        border.sprite = icon.notPassSprite;

        var pic = Node("draw", slot, blocksDrawing: true);
        Widget(pic, new Vector2(0.5f), new Vector2(58, 58), Vector2.Zero);
        icon.drawImage = pic.AddComponent<Image>();
        // The picture box is square, so a part that is wide or tall is fitted inside it without
        // being stretched.
        icon.drawImage.preserveAspect = true;

        var anim = Node("processing", slot);
        Widget(anim, new Vector2(0.5f, 0f), new Vector2(48, 14), new Vector2(0, -2));
        var progress = anim.AddComponent<AnimatedGraphic>();
        progress.sprite = art.processing;
        progress.motion = GraphicMotion.Pulse;
        progress.amplitude = 0.25f;
        progress.period = 0.8f;
        icon.animProcessing = anim;

        var tick = Node("pass", slot);
        Widget(tick, new Vector2(1f, 1f), new Vector2(36, 36), new Vector2(-4, -4));
        tick.AddComponent<Image>().sprite = art.tick;
        tick.SetActive(false);
        icon.passObj = tick;
        return icon;
    }

    /// <summary>The plain strip along the bottom edge, shown while the banner is.</summary>
    static RectTransform BannerStrip(GameObject hud)
    {
        var strip = Node("BannerStrip", hud, blocksDrawing: true);
        var rt = BottomStrip(strip);
        strip.AddComponent<Image>().color = Theme.Paper;
        // Hidden at first, yet its rectangle is already laid out and returned, so the caller can
        // hold it and show it later.
        strip.SetActive(false);
        return rt;
    }

    /// <summary>The pulsing bulb on the hint button.</summary>
    static AnimatedGraphic HintGraphic(GameObject hintButton, Theme theme)
    {
        var go = Node("HintGraphic", hintButton, blocksDrawing: true);
        Widget(go, new Vector2(0.5f), new Vector2(84, 84), Vector2.Zero);
        var hint = go.AddComponent<AnimatedGraphic>();
        hint.sprite = theme.art.Get("hint", () => UiArt.Bulb("hint-graphic", 84, Theme.Sun, Theme.Ink));
        hint.motion = GraphicMotion.Pulse;
        hint.period = 1.2f;
        return hint;
    }

    /// <summary>The sound button, at scale zero until the settings button springs it out.</summary>
    static void SettingsGroup(GameObject hud, Theme theme, UIController ui)
    {
        // Under the settings button, which sits at the right end of the centred top bar: anchored on the centre
        // like the bar, so it stays under it in a window wider than the board.
        var sound = RoundButton(hud, "Sound", "icon-sound-on", theme, new Vector2(0.5f, 1f), new Vector2(268, -296), Theme.SettingButton, ui.OnSoundButtonClick);
        // Must equal the start of the "Out" spring below, and the end of "In", or the button would
        // jump when a spring starts.
        sound.transform.localScale = Vector3.Zero;
        AddSpring(sound, "Out", Vector3.Zero, Vector3.One, 0.35f, Ease.OutBack);
        AddSpring(sound, "In", Vector3.One, Vector3.Zero, 0.25f, Ease.InQuad);
        ui.listSettingButton.Add(sound.rectTransform!);
        // RoundButton makes the "Icon" child only when given an icon name; with null there, this
        // lookup would fail while the HUD is being built.
        ui.soundImage = sound.transform.Find("Icon")!.gameObject.GetComponent<Image>();
        ui.soundEnableSprite = theme.Icon("icon-sound-on");
        ui.soundDisableSprite = theme.art.Get("icon-sound-off", () => UiArt.Disc("icon-sound-off", 60, Theme.Ink));
    }
}
