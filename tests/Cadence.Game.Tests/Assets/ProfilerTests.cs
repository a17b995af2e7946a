/*
 * Checks the tree of named timers: how intervals are counted, how Reset works and how the text
 * report is laid out. The report tests set m_Count and m_Time directly instead of measuring, so
 * the text is exact. Numbers in the report follow the current culture, so the constructor switches
 * to the invariant one and Dispose puts the old one back.
 */
using System.Globalization;
using ResourceFramework;

namespace Cadence.Game.Tests.Assets;

/// <summary>The timer tree's counts and its indented report.</summary>
public sealed class ProfilerTests : IDisposable
{
    private static readonly string N = Environment.NewLine;

    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public ProfilerTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    [Fact]
    public void The_report_lists_each_timer_under_its_parent_with_its_count_and_times()
    {
        var root = Profiler.Create("Load");
        var child = root.CreateChild("Parse");
        child.m_Count = 2;
        // The report divides by 10,000 for milliseconds: 15,000 gives 1.50, and the seconds
        // (0.0015) and minutes (0.000025) round to zero. The root was never counted, so its line
        // has no brackets.
        child.m_Time = 15_000;

        Assert.Equal($"{N}Load{N}|--Parse [Count: 2, Time: 1.50毫秒    0.00秒    0.0000分]", root.ToString());
    }

    [Fact]
    public void Deeper_timers_are_indented_per_level_and_come_after_their_parent_in_creation_order()
    {
        var root = Profiler.Create("Frame");
        var first = root.CreateChild("Layouts");
        first.CreateChild("Parse");
        // The report goes depth first: Parse, made earlier under Layouts, is printed before this
        // second child of the root.
        root.CreateChild("Sprites");

        Assert.Equal($"{N}Frame{N}|--Layouts{N}|  |--Parse{N}|--Sprites", root.ToString());
    }

    [Theory]
    [InlineData("", "90.00毫秒    0.09秒    0.0015分")]
    [InlineData("de-DE", "90,00毫秒    0,09秒    0,0015分")]
    public void Times_are_written_in_the_current_locales_numbers(string culture, string times)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var timer = Profiler.Create("Load");
        timer.m_Count = 1;
        // 900,000 / 10,000 is 90 ms, which is 0.09 s and 0.0015 min.
        timer.m_Time = 900_000;

        Assert.Equal($"{N}Load [Count: 1, Time: {times}]", timer.ToString());
    }

    [Fact]
    public void Each_stop_counts_one_interval_and_a_second_stop_fails_naming_the_timer()
    {
        var timer = Profiler.Create("Load");
        timer.Start();
        // Starting a running timer changes nothing, so the single Stop counts one interval, not
        // two.
        timer.Start();
        timer.Stop();

        Assert.Equal(1, timer.m_Count);
        Assert.False(timer.IsRunning);
        Assert.Equal("Profiler Stop error, repeat stop, name: Load", Assert.Throws<InvalidOperationException>(timer.Stop).Message);
    }

    [Fact]
    public void Reset_clears_the_whole_subtree_and_restart_leaves_the_timer_running()
    {
        var root = Profiler.Create("Load");
        var child = root.CreateChild("Parse");
        // The child gets a finished interval for Reset to clear, and the root is left running so
        // that Reset has to stop it.
        child.Start();
        child.Stop();
        root.Start();

        root.Reset();

        Assert.False(root.IsRunning);
        Assert.Equal(0, child.m_Count);
        Assert.Equal(0, child.m_Time);

        child.Restart();
        Assert.True(child.IsRunning);
        // An interval is counted when it stops, so after Restart the count is still 0.
        Assert.Equal(0, child.m_Count);
    }
}
