using Scrivolo.Engine.Core;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Share;
using Scrivolo.Game;

namespace Scrivolo.Screens;

/// <summary>
/// Keys for desktop players: M switches sound as the sound button does; Esc opens the level list from play and
/// goes back from it (back to play, as the list's back button does); over the share sheet, Esc closes the sheet;
/// in the puzzle maker, Esc goes back to the list (asking first when there is a drawing to lose); over a full-screen ad, Esc belongs to the ad (it closes an interstitial once it may be closed, a video early).
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    public ShareSheet? shareSheet;
    public Scrivolo.Services.AdOverlay? adOverlay;
    public PuzzleMaker? maker;

    public override void Update()
    {
        var input = scene.input;
        var ui = UIController.instance;
        if (ui == null) return;
        if (input.GetKeyDown(Keys.M)) ui.OnSoundButtonClick();
        if (!input.GetKeyDown(Keys.Escape)) return;
        if (adOverlay != null && adOverlay.OnEscape()) return;
        if (shareSheet != null && shareSheet.panel.activeSelf) shareSheet.OnClickClose();
        else if (maker != null && maker.IsOpen) maker.OnClickBack();
        else if (ui.listLevel.container.activeSelf)
        {
            ui.listLevel.OnClickBackToMainMenu();
            ui.gamePlay.OnOpen();
        }
        else if (ui.gamePlay.gameObject.activeSelf && GameController.instance?.currentState == State.Play)
            ui.gamePlay.OnClickSelectLevel();
    }
}
