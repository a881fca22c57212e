using BenchmarkDotNet.Attributes;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Widgets;
using Scrivolo.Screens;

namespace Scrivolo.Bench;

/// <summary>
/// The level list, opened over level 80 (<see cref="ListLevel.OnOpen"/>, centred on that level's cell).
/// <para>The visibility pass (<see cref="ListLevel.OnChangeValue"/> over the 100 cells) with the list still, so no
/// cell crosses a band edge: once as it runs when nothing in the scene has moved (the cells' world matrices are
/// cached) and once right after a transform changed (every cell's matrix is stale, as in any frame in which
/// something moves).</para>
/// <para>A headless frame of the whole scene while the list scrolls: before each frame the scroll position moves
/// <see cref="ScrollStep"/> of its range, from the top to the bottom and back, so rows of cells cross the band's
/// edges every few frames as in real scrolling.</para>
/// </summary>
[MemoryDiagnoser]
public class LevelListBench
{
    const int LevelId = 80;
    /// <summary>Share of the scroll range per frame: about 27 canvas units, a steady drag (a row is 142).</summary>
    public const float ScrollStep = 0.01f;
    HeadlessHost host = null!;
    ListLevel list = null!;
    ScrollRect scroll = null!;
    RectTransform content = null!;
    bool[] shown = [];
    float position, direction = -1f;
    int crossings;

    void Open()
    {
        host = BenchScene.Start(LevelId);
        list = UIController.instance!.listLevel;
        list.OnOpen(false);
        host.StepFrames(30); // the list settles: the centring is done and nothing moves
        scroll = list.scrollRect;
        content = list.itemLevelContainer;
        shown = ShownNow();
        if (list.listItemLevel.Count != 100 || !list.container.activeInHierarchy)
            throw new InvalidOperationException("the level list did not open with its 100 cells");
        if (shown.All(s => s) || !shown.Any(s => s))
            throw new InvalidOperationException("the band should hold some cells and not others");
    }

    bool[] ShownNow() => list.listItemLevel.Select(c => c.showInUI).ToArray();

    [GlobalSetup(Targets = [nameof(PassWhenNothingMoved), nameof(PassAfterAMove)])]
    public void SetupStill()
    {
        Open();
        BenchScene.WarmUp(() => { PassWhenNothingMoved(); PassAfterAMove(); });
    }

    [GlobalCleanup(Targets = [nameof(PassWhenNothingMoved), nameof(PassAfterAMove)])]
    public void CleanupStill()
    {
        bool same = ShownNow().SequenceEqual(shown);
        host.Dispose();
        if (!same) throw new InvalidOperationException("a cell changed state while the list stood still");
    }

    [GlobalSetup(Target = nameof(FrameWhileScrolling))]
    public void SetupScrolling()
    {
        Open();
        position = scroll.verticalNormalizedPosition;
        BenchScene.WarmUp(FrameWhileScrolling);
        crossings = 0;
    }

    [GlobalCleanup(Target = nameof(FrameWhileScrolling))]
    public void CleanupScrolling()
    {
        bool open = list.container.activeInHierarchy;
        host.Dispose();
        if (!open || crossings == 0)
            throw new InvalidOperationException($"the list did not scroll: open {open}, {crossings} frames with a cell crossing");
    }

    /// <summary>The pass as the scroll view's value-changed event runs it, with nothing changed since the last one.</summary>
    [Benchmark]
    public void PassWhenNothingMoved() => list.OnChangeValue();

    /// <summary>The content is set where it already is: nothing moves, but every cached world matrix is stale.</summary>
    [Benchmark]
    public void PassAfterAMove()
    {
        content.localPosition = content.localPosition;
        list.OnChangeValue();
    }

    [Benchmark]
    public void FrameWhileScrolling()
    {
        position += direction * ScrollStep;
        if (position <= 0f || position >= 1f)
        {
            position = Math.Clamp(position, 0f, 1f);
            direction = -direction;
        }
        bool firstShown = list.listItemLevel[0].showInUI, lastShown = list.listItemLevel[^1].showInUI;
        scroll.verticalNormalizedPosition = position;
        host.StepFrames(1);
        // The ends of the list enter and leave the band at the turns, so the pass is seen switching cells.
        if (list.listItemLevel[0].showInUI != firstShown || list.listItemLevel[^1].showInUI != lastShown) crossings++;
    }
}
