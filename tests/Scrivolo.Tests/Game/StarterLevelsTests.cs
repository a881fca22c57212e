/*
 * Plays the shipped levels from start to win by dragging along the paths their own parts define.
 * Levels supplies the ids, and each one runs in a fresh host once forwards and once backwards. A
 * part counts as accepted when currentDrawItemIndex moves on by one.
 */
using Scrivolo.Game;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Game;

/// <summary>Every level shipped can be won by drawing its parts' own paths, forwards or backwards.</summary>
public class StarterLevelsTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var content = Scrivolo.Platform.ContentStore.FindDefault();
        // Ids without a file are skipped, so gaps are allowed and a new level file up to 100 is
        // tested without a change here.
        for (int id = 1; id <= 100; id++)
            if (content.Exists($"Levels/Level{id}.svg")) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Tracing_each_part_in_order_wins_the_level(int id)
    {
        using var host = Play.Start(Play.Seen(id, id));
        Assert.Equal(id, Play.Controller.currentLevelID);
        int parts = Play.Level.listDrawItem.Count;
        Assert.InRange(parts, 1, 3);
        for (int part = 0; part < parts; part++)
        {
            // Play must last until the final part is accepted; only then does the state turn to
            // Menu.
            Assert.Equal(State.Play, Play.Controller.currentState);
            Play.TracePart(host, part);
            Assert.Equal(part + 1, Play.Level.currentDrawItemIndex);
        }
        Assert.Equal(State.Menu, Play.Controller.currentState);
        Assert.Empty(host.log.errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Tracing_each_part_backwards_wins_too(int id)
    {
        using var host = Play.Start(Play.Seen(id, id));
        for (int part = 0; part < Play.Level.listDrawItem.Count; part++)
        {
            var path = Play.StrokeWorld(part);
            // The stroke is reversed before resampling, so the drag begins at the path's end.
            path.Reverse();
            host.DragWorld(Play.Resample(path));
            Assert.Equal(part + 1, Play.Level.currentDrawItemIndex);
        }
    }
}
