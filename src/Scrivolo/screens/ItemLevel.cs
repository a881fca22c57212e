using Scrivolo.Platform;
using Scrivolo.Progress;

namespace Scrivolo.Screens;

/// <summary>One cell of the level list: passed, in progress or locked, from the stored progress.</summary>
public sealed class ItemLevel : Component
{
    public int ID;
    public Text itemLevelIdText = null!;
    public Image bgImage = null!;
    public Sprite? bgImagePass;
    public Sprite? bgImageNotPass;
    public Sprite? bgImageProcessing;
    public GameObject lockObj = null!;
    public GameObject tickObj = null!;

    /// <summary>Shows the id and the state the stored progress gives the cell.</summary>
    public void UpdateUI()
    {
        itemLevelIdText.text = ID.ToString();
        UpdateItem();
    }

    public void UpdateItem()
    {
        int last = SectionSettings.LastLevel, total = SectionSettings.TotalLevel;
        bool passed = ID < last || (ID == last && last == total);
        bool locked = !passed && ID > last;
        bgImage.sprite = passed ? bgImagePass : locked ? bgImageNotPass : bgImageProcessing;
        tickObj.SetActive(passed);
        lockObj.SetActive(locked);
    }
}
