/*
 * Runs each rule and trial over each shipped level as a separate theory case, then checks the
 * collection as a whole. A case gets its document through Doc, which fails first on reading
 * errors, hands it to a rule or a judge, and lets ShippedLevels.None turn the findings into a
 * failure message. Documents come from a cache that the tests share, and the played trials share
 * the one scene held by the class fixture.
 */
using Scrivolo.LevelForge.Check;
using Scrivolo.Game;
using Scrivolo.Game.Fairness;

namespace Scrivolo.Tests.Levels;

/// <summary>Every rule over every shipped level, one test per rule, so a failure names the level and the rule.</summary>
public class ShippedLevelsTests(JudgeFixture fixture) : IClassFixture<JudgeFixture>
{
    Judge judge => fixture.judge;

    public static TheoryData<int> Ids() => ShippedLevels.Ids();

    /// <summary>
    /// Reading errors are asserted before the document is returned, so an unreadable level fails
    /// with its findings and not with a null reference inside the rule under test.
    /// </summary>
    static Scrivolo.Game.LevelDocument Doc(int id)
    {
        var doc = ShippedLevels.Doc(id, out var problems);
        ShippedLevels.None(problems);
        return doc!;
    }

    /// <summary>
    /// Doc does the asserting, so fetching the document is the whole test.
    /// </summary>
    [Theory, MemberData(nameof(Ids))]
    public void Structure_is_read_by_the_game(int id) => Doc(id);

    [Theory, MemberData(nameof(Ids))]
    public void Check_points_are_two_to_five_and_on_the_draw_box(int id) => ShippedLevels.None(FileRules.Checks(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void Hint_markers_are_four_to_ten_in_stroke_order(int id) => ShippedLevels.None(FileRules.Hints(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void Everything_is_on_the_canvas_and_the_picture_in_its_band(int id) => ShippedLevels.None(FileRules.Canvas(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void The_win_sound_is_a_known_one(int id) => ShippedLevels.None(FileRules.Sound(id, Doc(id), LevelFiles.FindContent()));

    [Theory, MemberData(nameof(Ids))]
    public void Loaded_level_shows_pose_one_and_hides_markers_and_pose_two(int id) => ShippedLevels.None(fixture.scene.Loaded(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void Traced_parts_at_a_human_speed_win(int id) => ShippedLevels.None(judge.Traced(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void Parts_drawn_backwards_win(int id) => ShippedLevels.None(judge.Reversed(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void A_stroke_stopping_at_two_thirds_is_rejected(int id) => ShippedLevels.None(judge.TwoThirds(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void A_straight_shortcut_is_rejected_where_the_path_bends(int id) => ShippedLevels.None(judge.Straight(id, Doc(id)));

    [Theory, MemberData(nameof(Ids))]
    public void A_later_part_drawn_early_is_rejected(int id) => ShippedLevels.None(judge.OtherPart(id, Doc(id)));

    /// <summary>The game judges a player's puzzle on its document alone; on every level that must agree with play.</summary>
    [Theory, MemberData(nameof(Ids))]
    public void The_trials_judged_on_the_document_alone_pass_too(int id) => ShippedLevels.None(new Judge(new DocumentReferee()).All(id, Doc(id)));

    /// <summary>
    /// All leaves out levels that gave no entry. A level that cannot be read therefore fails in its
    /// own structure case and is simply absent from the collection judged here.
    /// </summary>
    [Fact]
    public void Subjects_vary_and_come_back_with_another_missing_part() => ShippedLevels.None(CollectionRules.Variety(ShippedLevels.All()));

    [Fact]
    public void The_first_levels_are_a_gentle_start() => ShippedLevels.None(CollectionRules.Start(ShippedLevels.All()));

    [Fact]
    public void Enough_subjects_multi_part_levels_animations_and_sounds() => ShippedLevels.None(CollectionRules.Counts(ShippedLevels.All()));
}
