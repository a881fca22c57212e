namespace Scrivolo.Services;

/// <summary>The places in the game that ask for an interstitial.</summary>
public enum InterstitialPosition
{
    LoadLevel = 0,
    NextButtonClick = 1,
    ShowWinPopup = 2,
    BackButtonClick = 3,
}
