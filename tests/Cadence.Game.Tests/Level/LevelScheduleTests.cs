/*
 * Tests LevelSchedule, which turns chart onsets in samples into notes with a spawn time and a hit
 * time. Build fills both Notes and Pending; TakeDue then moves what is due by a given clock out of
 * Pending into the caller's list, while Notes stays complete. Most tests use a lead-in of 2 s and
 * a travel of 1 s, so a note spawns at its song time plus one.
 */
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>Which note spawns when, from chart onsets, without a level.</summary>
public sealed class LevelScheduleTests
{
    private const float Rate = 48_000f;

    /// <summary>
    /// In the first row 144,000 / 48,000 = 3 s, due at 2 + 3 = 5 and spawned at 5 − 1 = 4. The
    /// second shows that a long travel may put the spawn before zero; it is not raised to 0.
    /// </summary>
    [Theory]
    [InlineData(144_000L, Rate, 2f, 1f, 4f, 5f)]
    [InlineData(24_000L, Rate, 2f, 3f, -0.5f, 2.5f)]
    [InlineData(0L, 44_100f, 2f, 1.5f, 0.5f, 2f)]
    [InlineData(88_200L, 44_100f, 0f, 0f, 2f, 2f)]
    public void A_note_is_due_at_the_lead_in_plus_its_song_time_and_spawns_a_travel_before(long sample, float rate, float leadIn, float travel, float spawn, float due)
    {
        var schedule = new LevelSchedule();

        schedule.Build([new ChartOnset(sample, Forbidden: false)], rate, leadIn, travel);

        var note = Assert.Single(schedule.Notes);
        Assert.Equal((spawn, due), (note.createTime, note.hitTime));
    }

    [Fact]
    public void The_schedule_keeps_chart_order_and_kinds_even_when_the_chart_is_not_in_time_order()
    {
        var schedule = new LevelSchedule();

        schedule.Build([At(5.0), At(3.0, forbidden: true), At(4.0)], Rate, 2f, 1f);

        Assert.Equal([6f, 4f, 5f], schedule.Notes.Select(n => n.createTime));
        Assert.Equal([AttackItemData.RegularType, AttackItemData.ForbiddenType, AttackItemData.RegularType], schedule.Notes.Select(n => n.type));
        // Nothing has been taken yet, so every note is still pending.
        Assert.Equal(schedule.Notes, schedule.Pending);
        Assert.False(schedule.IsSpent);
    }

    public static TheoryData<bool, string[]> Spawns => new()
    {
        // Clocks 3.99, 4.0, 4.6, 5.0: a note is due from its spawn time on, that time included.
        { true, ["", "R F R", "R", "F"] },
        { false, ["", "R R", "R", ""] },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void Due_notes_come_out_in_chart_order_and_forbidden_ones_only_for_those_who_meet_them(bool withForbidden, string[] expected)
    {
        var schedule = new LevelSchedule();
        // The spawn times are 4, 4, 4, 4.6 and 5. Three notes share one moment, so their order can
        // come only from the chart.
        schedule.Build([At(3.0), At(3.0, forbidden: true), At(3.0), At(3.6), At(4.0, forbidden: true)], Rate, 2f, 1f);
        var due = new List<AttackItemData>();

        var spawned = new List<string>();
        foreach (var clock in new[] { 3.99f, 4.0f, 4.6f, 5.0f })
        {
            // The same list is passed each time and must hold only this call's notes: "R" at 4.6
            // would otherwise still carry the three from 4.0.
            schedule.TakeDue(clock, withForbidden, due);
            spawned.Add(string.Join(' ', due.Select(n => n.type == AttackItemData.ForbiddenType ? "F" : "R")));
        }

        Assert.Equal(expected, spawned);
        // Forbidden notes that are withheld leave the pending list all the same; otherwise the
        // schedule would never be spent for players who do not meet them.
        Assert.True(schedule.IsSpent);
        Assert.Equal(5, schedule.Notes.Count);
    }

    [Fact]
    public void Notes_not_yet_due_stay_pending_in_their_order_and_a_late_clock_takes_all_that_are_due_at_once()
    {
        var schedule = new LevelSchedule();
        // The notes spawn at 7, 4, 6 and 5, deliberately out of time order.
        schedule.Build([At(6.0), At(3.0), At(5.0), At(4.0)], Rate, 2f, 1f);
        var due = new List<AttackItemData>();

        schedule.TakeDue(4.5f, withForbidden: true, due);
        Assert.Equal([4f], due.Select(n => n.createTime));
        Assert.Equal([7f, 6f, 5f], schedule.Pending.Select(n => n.createTime));

        schedule.TakeDue(6.5f, withForbidden: true, due);
        // Both are overdue at 6.5 and come out as the chart lists them, 6 before 5, not sorted by
        // time.
        Assert.Equal([6f, 5f], due.Select(n => n.createTime));
        Assert.Equal([7f], schedule.Pending.Select(n => n.createTime));
    }

    [Fact]
    public void A_new_schedule_replaces_the_old_and_leaves_a_copy_held_elsewhere_whole()
    {
        var schedule = new LevelSchedule();
        schedule.Build([At(3.0), At(4.0)], Rate, 2f, 1f);
        // This holds the list itself, so Build must not empty or refill it in place.
        var held = schedule.Notes;

        schedule.Build([At(8.0)], Rate, 2f, 1f);
        Assert.Equal([9f], schedule.Notes.Select(n => n.createTime));
        Assert.Equal(2, held.Count);

        schedule.Clear();
        Assert.Empty(schedule.Notes);
        Assert.True(schedule.IsSpent);
    }

    /// <summary>
    /// Rounding comes before the cast because the cast cuts off the fraction: a product a hair
    /// under a whole sample would lose one.
    /// </summary>
    private static ChartOnset At(double seconds, bool forbidden = false) => new((long)Math.Round(seconds * Rate), forbidden);
}
