using Scrivolo.Audio;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Screens;

/// <summary>One part icon of the HUD: the part's picture in a border telling done, being drawn, or to come.</summary>
public sealed class DrawLevelItemUI : Component
{
    public Image drawImage = null!;
    public Image borderImage = null!;
    public Sprite? passSprite;
    public Sprite? notPassSprite;
    public GameObject passObj = null!;
    public GameObject animProcessing = null!;
    /// <summary>Position among the parts, 1-based; set by the layout.</summary>
    public int ID;

    public void Init(Sprite? picture)
    {
        drawImage.sprite = picture;
        // A new level starts every icon as not done; the part being drawn keeps whatever border it has, so
        // without this the first icon would still wear the last level's done border.
        borderImage.sprite = notPassSprite;
        UpdateUI(0);
    }

    /// <summary>Shows the icon's state when <paramref name="passIndex"/> parts are done.</summary>
    public void UpdateUI(int passIndex)
    {
        if (ID == passIndex + 1)
        {
            animProcessing.SetActive(true);
            passObj.SetActive(false);
        }
        else if (ID > passIndex + 1)
        {
            borderImage.sprite = notPassSprite;
            animProcessing.SetActive(false);
            passObj.SetActive(false);
        }
        else
        {
            borderImage.sprite = passSprite;
            animProcessing.SetActive(false);
            passObj.SetActive(true);
            var sm = SoundManager.instance;
            if (sm != null) sm.PlayAudioClip(sm.trueTick);
        }
        borderImage.SetNativeSize();
    }
}
