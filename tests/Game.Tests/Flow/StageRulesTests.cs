/*
 * Pins down the arithmetic that turns a stored stage value into a theme, a layout index, clothes
 * and a level text, and that moves progress up and down. Progress holds two numbers: the stage
 * value, which folds back into the layout table, and a level counter, which does not. The rules
 * share a cycle of five themes, so every fold has to move by a multiple of five to keep the theme.
 */
using TressRun.Game.Flow;

namespace TressRun.Game.Tests.Flow;

public class StageRulesTests
{
    /// <summary>
    /// The theme depends on stage % 5: remainder 2 is Beach, 4 is Club and the others are Normal,
    /// so 7 is Beach like 2.
    /// </summary>
    [Theory]
    [InlineData(0, StageTheme.Normal)]
    [InlineData(1, StageTheme.Normal)]
    [InlineData(2, StageTheme.Beach)]
    [InlineData(3, StageTheme.Normal)]
    [InlineData(4, StageTheme.Club)]
    [InlineData(5, StageTheme.Normal)]
    [InlineData(6, StageTheme.Normal)]
    [InlineData(7, StageTheme.Beach)]
    [InlineData(8, StageTheme.Normal)]
    [InlineData(9, StageTheme.Club)]
    public void Themes_run_normal_normal_beach_normal_club(int stage, StageTheme theme)
        => Assert.Equal(theme, StageRules.ThemeOf(stage));

    /// <summary>
    /// Stage 27 is a beach stage and plays layout 27 - 25 = 2, while 28 is normal and keeps its
    /// own. Stage 24 is a club stage but lies before 26, so it is not moved.
    /// </summary>
    [Theory]
    [InlineData(24, 24)]
    [InlineData(25, 25)]
    [InlineData(26, 26)]
    [InlineData(27, 2)]
    [InlineData(28, 28)]
    [InlineData(29, 4)]
    [InlineData(30, 30)]
    [InlineData(31, 31)]
    [InlineData(32, 7)]
    public void Beach_and_club_stages_from_26_reuse_the_layout_25_places_earlier(int stage, int layout)
    {
        Assert.Equal(layout, StageRules.LayoutIndexOf(stage));
        Assert.Equal(StageRules.ThemeOf(stage), StageRules.ThemeOf(layout));
    }

    /// <summary>
    /// These are the beach and club indexes from 27 on, which the reuse rule sends 25 places back.
    /// A table of 27 ends at index 26, so it has none.
    /// </summary>
    [Theory]
    [InlineData(40, new[] { 27, 29, 32, 34, 37, 39 })]
    [InlineData(30, new[] { 27, 29 })]
    [InlineData(27, new int[0])]
    [InlineData(5, new int[0])]
    public void The_layouts_no_stage_value_opens_are_the_reused_ones_past_26(int tableLength, int[] unreached)
    {
        Assert.Equal(unreached, StageRules.UnreachedLayouts(tableLength));
        // With the reuse rule off every stage value opens its own layout, those too.
        for (int stage = 0; stage < tableLength; stage++) Assert.Equal(stage, StageRules.LayoutIndexOf(stage, reuse: false));
    }

    [Theory]
    [InlineData(StageTheme.Normal, 0)]
    [InlineData(StageTheme.Beach, 2)]
    [InlineData(StageTheme.Club, 3)]
    public void Clothes_follow_the_theme(StageTheme theme, int clothes) => Assert.Equal(clothes, StageRules.ClothesOf(theme));

    /// <summary>
    /// Past the end the next stage is length - 30: from 39 in a table of 40 it is 10. Thirty is a
    /// multiple of five, so the theme sequence goes on unbroken.
    /// </summary>
    [Theory]
    [InlineData(40, 39, 10)]
    [InlineData(50, 49, 20)]
    [InlineData(30, 29, 0)]
    [InlineData(40, 12, 13)]
    public void Advance_wraps_into_the_last_thirty_layouts_while_the_counter_goes_on(int length, int stage, int expected)
    {
        Progress p = StageRules.Advance(new Progress(stage, 77), length);
        Assert.Equal(new Progress(expected, 78), p);
        Assert.Equal(StageRules.ThemeOf(stage + 1), StageRules.ThemeOf(p.Stage));
    }

    /// <summary>
    /// At stage 0 the counter drops straight to 0, even from 7. Above that each value goes down by
    /// one and stops at zero by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(5, 5, 4, 4)]
    [InlineData(6, 0, 5, 0)]
    public void Back_steps_both_values_down_and_stops_at_zero(int stage, int current, int expectedStage, int expectedCurrent)
        => Assert.Equal(new Progress(expectedStage, expectedCurrent), StageRules.Back(new Progress(stage, current)));

    [Fact]
    public void Reset_plays_layout_zero_and_keeps_the_level_number()
        => Assert.Equal(new Progress(0, 11), StageRules.Reset(new Progress(17, 11)));

    /// <summary>
    /// Unlike Advance, this leaves the level counter as it was; only the stage value moves and
    /// folds.
    /// </summary>
    [Theory]
    [InlineData(38, 39)]
    [InlineData(39, 10)]
    public void Step_up_keeps_the_stage_value_inside_the_table(int stage, int expected)
        => Assert.Equal(new Progress(expected, 3), StageRules.StepUp(new Progress(stage, 3), 40));

    /// <summary>
    /// Index 45 folds by thirty to 15, which keeps the theme. A negative index has no theme to keep
    /// and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(45, 40, 15)]
    [InlineData(-3, 40, 0)]
    [InlineData(12, 40, 12)]
    public void An_index_outside_the_table_folds_onto_a_layout_of_the_same_theme(int index, int length, int expected)
    {
        Assert.Equal(expected, StageRules.ClampLayoutIndex(index, length));
        if (index >= 0) Assert.Equal(StageRules.ThemeOf(index), StageRules.ThemeOf(expected));
    }

    [Fact]
    public void Level_text_shows_the_counter_plus_one() => Assert.Equal("Level 12", StageRules.LevelText(11));

    [Fact]
    public void The_progress_rules_stop_at_the_integer_ends_instead_of_wrapping()
    {
        // Up: the stage value folds into the table's last thirty, the counter stays at the top.
        Assert.Equal(new Progress(10, int.MaxValue), StageRules.Advance(new Progress(int.MaxValue, int.MaxValue), 40));
        // Adding one to the largest integer would turn it negative. The result is instead the same
        // 10 that follows the last layout, 39.
        Assert.Equal(new Progress(10, 5), StageRules.StepUp(new Progress(int.MaxValue, 5), 40));
        // Down: both stop at zero rather than wrapping round to the top.
        Assert.Equal(new Progress(0, 0), StageRules.Back(new Progress(int.MinValue, int.MinValue)));
        // The two values are limited separately: the stage still steps from 5 to 4 while the
        // counter is raised to 0.
        Assert.Equal(new Progress(4, 0), StageRules.Back(new Progress(5, int.MinValue)));
    }
}
