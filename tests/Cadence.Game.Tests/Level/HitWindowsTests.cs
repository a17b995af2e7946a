/*
 * Checks HitWindows.LevelOf, which turns a distance still to go into a grade: positive is early,
 * negative is late. One test walks fixed distances across the bands, the other derives the edges
 * from the reach constants.
 */
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>Grading by the distance still to go, without a level: each band closed below and open above, on both sides of the hit point.</summary>
public sealed class HitWindowsTests
{
    /// <summary>
    /// Each edge has a pair of rows: 20 early is already Great, while 20 late is still Perfect.
    /// Infinities and NaN grade as None.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, HitWindows.None)]
    [InlineData(100f, HitWindows.None)]
    [InlineData(99.99f, HitWindows.Ok)]
    [InlineData(60f, HitWindows.Ok)]
    [InlineData(59.99f, HitWindows.Good)]
    [InlineData(40f, HitWindows.Good)]
    [InlineData(39.99f, HitWindows.Great)]
    [InlineData(20f, HitWindows.Great)]
    [InlineData(19.99f, HitWindows.Perfect)]
    [InlineData(0f, HitWindows.Perfect)]
    [InlineData(-20f, HitWindows.Perfect)]
    [InlineData(-20.01f, HitWindows.Great)]
    [InlineData(-40f, HitWindows.Great)]
    [InlineData(-40.01f, HitWindows.Good)]
    [InlineData(-60f, HitWindows.Good)]
    [InlineData(-60.01f, HitWindows.Ok)]
    [InlineData(-100f, HitWindows.Ok)]
    [InlineData(-100.01f, HitWindows.None)]
    [InlineData(float.NegativeInfinity, HitWindows.None)]
    [InlineData(float.NaN, HitWindows.None)]
    public void A_distance_grades_into_its_band(float distance, int grade) =>
        Assert.Equal(grade, HitWindows.LevelOf(distance));

    [Theory]
    [InlineData(HitWindows.PerfectReach, HitWindows.Perfect)]
    [InlineData(HitWindows.GreatReach, HitWindows.Great)]
    [InlineData(HitWindows.GoodReach, HitWindows.Good)]
    [InlineData(HitWindows.OkReach, HitWindows.Ok)]
    public void Each_reach_is_where_its_grade_stops_early_and_still_holds_late(float reach, int grade)
    {
        // Looser grades have lower numbers and None is below them all, so "less than" means a
        // worse grade.
        Assert.True(HitWindows.LevelOf(reach) < grade);
        // BitDecrement gives the next smaller float, so the edge is tested with no gap.
        Assert.Equal(grade, HitWindows.LevelOf(MathF.BitDecrement(reach)));
        Assert.Equal(grade, HitWindows.LevelOf(-reach));
        // One float nearer the hit point must never grade worse.
        Assert.True(HitWindows.LevelOf(MathF.BitIncrement(-reach)) >= grade);
        Assert.True(HitWindows.LevelOf(MathF.BitDecrement(-reach)) < grade);
    }
}
