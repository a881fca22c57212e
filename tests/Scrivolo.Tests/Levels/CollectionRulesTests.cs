/*
 * Runs the Variety and Start rules on lists built in memory by Cycle and E. Each test replaces
 * single entries, where index n holds level n + 1, and checks which levels are reported.
 */
using Scrivolo.Game;
using Scrivolo.LevelForge.Check;

namespace Scrivolo.Tests.Levels;

/// <summary>The rules over all levels together, on made-up lists of levels.</summary>
public class CollectionRulesTests
{
    static CollectionRules.Entry E(int id, string subject, string variant = "a", int parts = 1) =>
        new(id, subject, variant, new LevelDocument { parts = Enumerable.Range(0, parts).Select(_ => new LevelPartData()).ToList() });

    /// <summary>Ten different subjects, then the same ten again with other variants.</summary>
    static List<CollectionRules.Entry> Cycle(int count) =>
        Enumerable.Range(1, count).Select(i => E(i, "s" + ((i - 1) % 10), "v" + ((i - 1) / 10))).ToList();

    [Fact]
    public void Variety_allows_a_subject_again_ten_levels_later_but_not_nine()
    {
        Assert.Empty(CollectionRules.Variety(Cycle(30)));
        var list = Cycle(30);
        // Subject s0 normally comes at levels 1, 11 and 21; putting it at level 10 leaves a
        // distance of only 9.
        list[9] = E(10, "s0", "other");
        Assert.Contains(CollectionRules.Variety(list), f => f.level == 10 && f.message.Contains("9 levels after level 1"));
    }

    [Fact]
    public void Variety_catches_a_fourth_use_and_a_repeated_missing_part()
    {
        var four = Cycle(40);
        // With forty levels s0 falls on 1, 11, 21 and 31, so level 31 is its fourth use.
        Assert.Contains(CollectionRules.Variety(four), f => f.level == 31 && f.message.Contains("4 times"));
        var same = Cycle(20);
        // Level 6 is already s5 with v0, so the distance of ten is fine and only the variant
        // repeats.
        same[15] = E(16, "s5", "v0");
        Assert.Contains(CollectionRules.Variety(same), f => f.level == 16 && f.message.Contains("same missing part"));
    }

    [Fact]
    public void The_start_needs_single_parts_first_and_more_parts_soon_after()
    {
        var list = Cycle(30);
        Assert.Equal(2, CollectionRules.Start(list).Count()); // neither a two- nor a three-part level
        list[4] = E(5, "s4", "v0", parts: 2);
        list[13] = E(14, "s3", "v1", parts: 2);
        list[28] = E(29, "s8", "v2", parts: 3);
        var found = CollectionRules.Start(list).ToList();
        // Levels 14 and 29 supply the missing two- and three-part levels, which leaves only the
        // two-part level 5, too early.
        Assert.Equal([5], found.Select(f => f.level));
    }
}
