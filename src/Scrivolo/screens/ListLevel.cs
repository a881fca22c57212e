using Scrivolo.Game;
using Scrivolo.Platform;

namespace Scrivolo.Screens;

/// <summary>The level list screen: all levels as cells, opened over play.</summary>
public sealed class ListLevel : Component
{
    /// <summary>The cells in level order: entry k is level k + 1.</summary>
    public List<ItemLevel> listItemLevel = new();
    /// <summary>The whole list screen; active exactly while the list is open.</summary>
    public GameObject container = null!;

    /// <summary>Opens the list and stops play.</summary>
    public void OnOpen(bool scrollToFirst)
    {
        container.SetActive(true);
        if (GameController.instance != null) GameController.instance.currentState = State.Menu;
    }

    /// <summary>Redraws the cell of level <paramref name="id"/>, if there is one.</summary>
    public void UpdateCurrentLevel(int id)
    {
        foreach (var cell in listItemLevel)
            if (cell.ID == id) { cell.UpdateUI(); return; }
    }
}
