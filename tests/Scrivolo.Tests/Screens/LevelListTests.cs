/*
 * Checks the level list against a scene run by the headless host: how its 100 cells look, which of
 * them are switched on while scrolling, where it opens, and how taps, drags and the back button
 * end. Each test seeds a store through Play.Seen with the current and the highest open level,
 * starts a host, then usually calls Open, which also steps two frames so that the scroll position
 * and cell visibility settle. Cells are indexed from 0 but numbered from 1, so level n is
 * listItemLevel[n - 1]. The list is reached through UIController.instance, which needs a started
 * host.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Headless;
using Scrivolo.Engine.Widgets;
using Scrivolo.Game;
using Scrivolo.Screens;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Screens;

/// <summary>The level list: cell states, building once, the visibility band, centring, and choosing a level.</summary>
public class LevelListTests
{
    /// <summary>
    /// Read anew at each use, because every test starts a host of its own.
    /// </summary>
    static ListLevel List => UIController.instance!.listLevel;

    /// <summary>Opens the list as the level-select button does and lets the scroll view report its new position.</summary>
    static ListLevel Open(HeadlessHost host, bool scrollToFirst = false)
    {
        List.OnOpen(scrollToFirst);
        host.StepFrames(2);
        return List;
    }

    /// <summary>Press and release in place on a cell, as a tap.</summary>
    static void Tap(HeadlessHost host, ItemLevel cell)
    {
        // A frame passes after the press and another after the release, so the two reach the input
        // handling as separate events at the same point.
        host.Press(host.ScreenOf(cell.transform.position));
        host.StepFrames();
        host.Release();
        host.StepFrames();
    }

    /// <summary>
    /// Brings a world position into the list's own space, the one in which the localPosition of the
    /// top and bottom markers is compared.
    /// </summary>
    static float YInList(ListLevel list, Transform t) => Vector3.Transform(t.position, list.transform.worldToLocalMatrix).Y;

    [Theory]
    [InlineData(1, 0, 1)]     // fresh store: level 1 in progress, the rest locked
    [InlineData(37, 36, 37)]
    [InlineData(100, 100, 0)] // the last level, once reached, shows as passed
    [InlineData(150, 100, 0)]
    [InlineData(0, 0, 0)]     // every cell locked
    public void Each_cell_shows_passed_in_progress_or_locked_from_the_highest_open_level(int last, int passedUpTo, int inProgress)
    {
        // The current level stays at 1 and only the highest open level varies, so the cells' looks
        // can depend on nothing else.
        using var host = Play.Start(Play.Seen(1, last));
        var cells = List.listItemLevel;
        Assert.Equal(100, cells.Count);
        for (int k = 0; k < 100; k++)
        {
            var c = cells[k];
            int id = k + 1;
            Assert.Equal(id, c.ID);
            Assert.Equal(id.ToString(), c.itemLevelIdText.text);
            // With last = 37, ids 1 to 36 are passed, 37 is in progress and 38 to 100 are locked.
            // An inProgress of 0 matches no cell, as ids start at 1; that is how the rows for 100
            // and 150 get a hundred passed cells and the row for 0 a hundred locked ones.
            bool passed = id <= passedUpTo, current = id == inProgress, locked = !passed && !current;
            var expected = passed ? c.bgImagePass : current ? c.bgImageProcessing : c.bgImageNotPass;
            Assert.True(ReferenceEquals(expected, c.bgImage.sprite), $"cell {id}: background {c.bgImage.sprite?.name}");
            Assert.True(passed == c.tickObj.activeSelf, $"cell {id}: tick");
            Assert.True(locked == c.lockObj.activeSelf, $"cell {id}: lock");
            // A cell in progress has neither tick nor lock, yet must be clickable like a passed
            // one.
            Assert.True(!locked == c.button.interactable, $"cell {id}: button");
        }
    }

    [Fact]
    public void Loading_a_level_redraws_the_cell_just_opened_and_the_one_just_passed()
    {
        using var host = Play.Start(Play.Seen(3, 3));
        var cells = List.listItemLevel;
        Assert.Same(cells[2].bgImageProcessing, cells[2].bgImage.sprite);
        Assert.True(cells[3].lockObj.activeSelf);
        // The store must hold the new highest level before LoadLevel runs, since the redraw is
        // expected to show level 3 as passed and level 4 as in progress. No frame is stepped
        // afterwards: the cells have to be right when the call returns.
        host.prefs.SetInt("LastLevelKey", 4);
        Play.Controller.LoadLevel(4);
        Assert.Same(cells[2].bgImagePass, cells[2].bgImage.sprite);
        Assert.True(cells[2].tickObj.activeSelf);
        Assert.Same(cells[3].bgImageProcessing, cells[3].bgImage.sprite);
        Assert.False(cells[3].lockObj.activeSelf);
        Assert.True(cells[3].button.interactable);
    }

    [Fact]
    public void Opening_the_list_twice_creates_no_further_cells()
    {
        using var host = Play.Start(Play.Seen(3, 5));
        var list = Open(host);
        // ToList takes a copy, so cells added or replaced in the live list by the second opening
        // would show up in the comparison below.
        var first = list.listItemLevel.ToList();
        list.OnClose();
        Open(host);
        // The level cells (My puzzles follows them in the same grid, and is made again at each opening).
        Assert.Equal(100, list.itemLevelContainer.Children.Count(c => c.GetComponent<ItemLevel>() != null));
        Assert.Equal(first, list.listItemLevel);
    }

    [Fact]
    public void Cells_wholly_outside_the_band_have_their_content_off_and_the_rest_on()
    {
        using var host = Play.Start(Play.Seen(1, 1));
        var list = Open(host, scrollToFirst: true);
        // Scrolling to the first cell gives a known starting position, with the far end of the
        // list well below the band.
        float top = list.topPivot.localPosition.Y, bottom = list.bottomPivot.localPosition.Y, half = list.height * 0.5f;
        int shown = 0;
        foreach (var c in list.listItemLevel)
        {
            float y = YInList(list, c.transform);
            // A cell's position is taken as its middle, so half the height either way gives its
            // edges. Both comparisons include equality: with height 100 and the top marker at 300,
            // a cell at 350 has its lower edge on the marker and counts as inside, while one at
            // 351 is outside.
            bool inBand = y - half <= top && y + half >= bottom;
            Assert.True(inBand == c.showInUI, $"cell {c.ID} at {y}: showInUI {c.showInUI}");
            Assert.Equal(inBand, c.container.activeSelf);
            // The cell itself stays, so the layout keeps its slot.
            Assert.True(c.gameObject.activeSelf);
            if (inBand) shown++;
        }
        // Guards the loop above against passing for a band that holds no cell or all hundred of
        // them.
        Assert.InRange(shown, 4, 40);
        Assert.True(list.listItemLevel[0].showInUI);
        Assert.False(list.listItemLevel[99].showInUI);
    }

    [Theory]
    [InlineData(0f, true)]   // lower edge exactly on the top marker
    [InlineData(1f, false)]  // a unit above it
    public void A_cell_touching_the_top_marker_is_visible_and_one_a_unit_above_is_not(float above, bool visible)
    {
        using var host = Play.Start(Play.Seen(1, 1));
        var list = Open(host, scrollToFirst: true);
        var cell = list.listItemLevel[0];
        // The marker is moved to the cell and not the cell to the marker, so the layout is left
        // alone. With above = 0 the marker lies on this edge; with above = 1 it lies one unit
        // below, which puts the cell wholly outside.
        float lowerEdge = YInList(list, cell.transform) - list.height * 0.5f;
        var p = list.topPivot.localPosition;
        list.topPivot.localPosition = new Vector3(p.X, lowerEdge - above, p.Z);
        // The edge case needs exact equality, so this makes sure that storing the position did not
        // round it.
        Assert.Equal(lowerEdge - above, list.topPivot.localPosition.Y);
        // Runs the visibility pass directly, as moving the marker is not a scroll change.
        list.OnChangeValue();
        Assert.Equal(visible, cell.showInUI);
        Assert.Equal(visible, cell.container.activeSelf);
    }

    [Fact]
    public void Opening_on_level_one_clamps_the_scroll_at_the_top()
    {
        using var host = Play.Start(Play.Seen(1, 1));
        var list = Open(host);
        // An unrestricted scroll view would not hold the content at its end, and the clamped
        // position checked next would mean nothing.
        Assert.NotEqual(MovementType.Unrestricted, list.scrollRect.movementType);
        Assert.Equal(1f, list.scrollRect.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Opening_on_level_37_centres_its_cell_and_the_change_reruns_the_visibility_pass_a_frame_later()
    {
        using var content = new TempContent();
        // Gives level 37 the picture of level 1, so that it has content to load.
        content.Copy("Levels/Level1.svg", "Levels/Level37.svg");
        using var host = Play.Start(Play.Seen(37, 37), content: content);
        Assert.Equal(37, Play.Controller.currentLevelID);
        var list = List;
        var cell37 = list.listItemLevel[36];
        // Starts from the top, where cell 37 is out of the band, so that its later appearance can
        // only come from the centring.
        Open(host, scrollToFirst: true);
        Assert.False(cell37.showInUI);
        // OnOpen is called directly because the Open helper would step two frames and hide the
        // state in between that is checked here.
        list.OnOpen(false);
        // The pass ran before the centring, at the old (top) position.
        Assert.True(list.listItemLevel[0].showInUI);
        Assert.False(cell37.showInUI);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        var view = ScrollPanelExtension.GetWidgetWorldPoint(list.scrollRect.viewport);
        var centre = ScrollPanelExtension.GetWidgetWorldPoint((RectTransform)cell37.transform);
        Assert.Equal(view.Y, centre.Y, 0.05); // within 5 reference pixels, wherever the centre falls
        // The cells catch up once the scroll view has reported its new position; the centring
        // itself must not have shifted meanwhile.
        host.StepFrames(2);
        Assert.True(cell37.showInUI);
        Assert.True(cell37.container.activeSelf);
        Assert.False(list.listItemLevel[0].showInUI);
        Assert.Equal(view.Y, ScrollPanelExtension.GetWidgetWorldPoint((RectTransform)cell37.transform).Y, 0.05);
    }

    /// <summary>
    /// True taps the cell through the pointer input, false calls the button's click handler
    /// directly; both routes must end the same way.
    /// </summary>
    public static TheoryData<bool> ByPointerOrButton => new() { true, false };

    [Theory]
    [MemberData(nameof(ByPointerOrButton))]
    public void Choosing_a_cell_asks_for_an_interstitial_loads_the_level_and_closes_the_list(bool pointer)
    {
        using var host = Play.Start(Play.Seen(3, 5));
        var ui = UIController.instance!;
        // The settings group is expanded first so that its collapse on choosing a level can be
        // seen.
        ui.OnSettingButtonClick();
        host.StepSeconds(0.5);
        Assert.True(ui.settingGroupShowing);
        var list = Open(host);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        var cell = list.listItemLevel[1];
        // Only log entries after this count are searched, so anything logged while starting or
        // opening cannot satisfy the check.
        int logged = host.log.infos.Count;
        if (pointer) Tap(host, cell);
        else cell.button.OnPointerClick();
        Assert.Contains("LoadLevel", host.log.infos.Skip(logged));
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.Equal(2, Play.Controller.currentLevelID);
        Assert.Equal("LEVEL 2", ui.gamePlay.levelName.text);
        Assert.False(ui.settingGroupShowing);
        Assert.All(ui.listSettingButton, b => Assert.Equal(Vector3.Zero, b.localScale));
        Assert.False(list.container.activeSelf);
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void A_locked_cell_does_not_react_to_a_tap()
    {
        using var host = Play.Start(Play.Seen(3, 5));
        var list = Open(host);
        int logged = host.log.infos.Count;
        int heard = host.audio.heard.Count();
        // Index 5 is level 6, the first one above the highest open level, 5.
        Tap(host, list.listItemLevel[5]);
        host.StepFrames(2);
        Assert.DoesNotContain("LoadLevel", host.log.infos.Skip(logged));
        Assert.Equal(3, Play.Controller.currentLevelID);
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.True(list.container.activeSelf);
        Assert.Equal(heard, host.audio.heard.Count());
    }

    [Fact]
    public void Dragging_the_list_turns_the_page_once_and_chooses_no_cell()
    {
        using var host = Play.Start(Play.Seen(3, 5));
        var list = Open(host);
        int logged = host.log.infos.Count;
        // The drag begins on the cell of level 2, which is open, so a release mistaken for a tap
        // would load that level and fail the checks below.
        var start = host.ScreenOf(list.listItemLevel[1].transform.position);
        host.Press(start);
        host.StepFrames();
        for (int i = 1; i <= 10; i++)
        {
            // Ten steps of 30 pixels, one a frame, move the pointer 300 pixels in all.
            host.Move(start + new Vector2(0, 30 * i));
            host.StepFrames();
        }
        host.Release();
        host.StepFrames(3);
        // Comparing the filtered sounds with a single entry proves exactly one page sound,
        // although the drag moved ten times.
        Assert.Equal(["NextPage"], host.audio.heard.Where(c => c == "NextPage"));
        Assert.DoesNotContain("LoadLevel", host.log.infos.Skip(logged));
        Assert.Equal(3, Play.Controller.currentLevelID);
        Assert.True(list.container.activeSelf);
        // A normalized position of 1 is the top of the list, so anything lower shows that the
        // content moved.
        Assert.True(list.scrollRect.verticalNormalizedPosition < 1f);
    }

    [Fact]
    public void The_back_button_closes_the_list_and_resumes_play()
    {
        using var host = Play.Start(Play.Seen(3, 5));
        var list = Open(host);
        var back = list.container.transform.Find("Back")!;
        host.Press(host.ScreenOf(back.position));
        host.StepFrames();
        host.Release();
        host.StepSeconds(0.5);
        Assert.False(list.container.activeSelf);
        Assert.Equal(State.Play, Play.Controller.currentState);
        Assert.True(UIController.instance!.gamePlay.gameObject.activeSelf);
        Assert.Equal(3, Play.Controller.currentLevelID);
    }
}
