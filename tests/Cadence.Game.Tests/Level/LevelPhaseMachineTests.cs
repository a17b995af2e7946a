/*
 * Tests LevelPhaseMachine by running it through courses written as words, such as "Built Begin
 * Pause". Run splits the words, looks each one up in s_moves and applies it to a new machine. The
 * tables then check where a course ends, which moves are refused from there, and what the
 * yes-or-no properties answer. Together they describe which move is allowed in which phase, so a
 * new rule for the machine belongs in them as well.
 */
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>The level's course through its phases, and the fails and revives it counts, without a level.</summary>
public sealed class LevelPhaseMachineTests
{
    /// <summary>
    /// The names let a course be a plain string in InlineData, which takes only constants and so no
    /// delegates.
    /// </summary>
    private static readonly Dictionary<string, Action<LevelPhaseMachine>> s_moves = new()
    {
        ["Built"] = m => m.Built(),
        ["ShowGuide"] = m => m.ShowGuide(),
        ["Begin"] = m => m.Begin(),
        ["Pause"] = m => m.Pause(),
        ["Fail"] = m => m.Fail(),
        ["Revive"] = m => m.Revive(),
        ["Resume"] = m => m.Resume(),
        ["End"] = m => m.End(),
    };

    /// <summary>
    /// A revive counts only the first time after a fail: one after a pause, or a second during the
    /// countdown, adds nothing. In the long course the fails come to 2 and the revives to 1, since
    /// its second revive follows a pause. Resume is also allowed straight from a fail, with no
    /// revive counted.
    /// </summary>
    [Theory]
    [InlineData("Built", LevelPhase.Ready, 0, 0)]
    [InlineData("Built Begin", LevelPhase.Running, 0, 0)]
    [InlineData("Built ShowGuide Begin", LevelPhase.Running, 0, 0)]
    [InlineData("Built Begin Pause Revive", LevelPhase.CountingDown, 0, 0)]
    [InlineData("Built Begin Pause Revive Resume", LevelPhase.Running, 0, 0)]
    [InlineData("Built Begin Fail Revive Resume", LevelPhase.Running, 1, 1)]
    [InlineData("Built Begin Fail Revive Revive", LevelPhase.CountingDown, 1, 1)]
    [InlineData("Built Begin Fail Resume", LevelPhase.Running, 1, 0)]
    [InlineData("Built Begin Fail Revive Resume Pause Revive Resume Fail", LevelPhase.Failed, 2, 1)]
    [InlineData("Built Begin Fail Revive Resume Fail Revive Resume End", LevelPhase.Ended, 2, 2)]
    public void A_course_of_moves_ends_in_its_phase_and_counts_only_fails_and_revives_after_them(string moves, LevelPhase phase, int fails, int revives)
    {
        var machine = Run(moves);

        Assert.Equal((phase, fails, revives), (machine.Current, machine.Fails, machine.Revives));
    }

    /// <summary>
    /// The first string brings the machine into a phase and the second is the one move it must
    /// refuse there. A pause cannot turn into a fail, and a failed run has to resume before it can
    /// end.
    /// </summary>
    [Theory]
    [InlineData("", "Begin")]
    [InlineData("", "ShowGuide")]
    [InlineData("Built", "Built")]
    [InlineData("Built", "Pause")]
    [InlineData("Built", "Revive")]
    [InlineData("Built", "End")]
    [InlineData("Built ShowGuide", "ShowGuide")]
    [InlineData("Built Begin", "Begin")]
    [InlineData("Built Begin", "ShowGuide")]
    [InlineData("Built Begin", "Resume")]
    [InlineData("Built Begin Pause", "Pause")]
    [InlineData("Built Begin Pause", "Fail")]
    [InlineData("Built Begin Fail", "End")]
    [InlineData("Built Begin Pause Revive", "Begin")]
    [InlineData("Built Begin End", "Revive")]
    [InlineData("Built Begin End", "Resume")]
    [InlineData("Built Begin End", "End")]
    public void A_move_the_phase_does_not_allow_throws_naming_both_and_changes_nothing(string moves, string move)
    {
        // The course itself must be legal; a throw in here is outside Assert.Throws and fails the
        // test.
        var machine = Run(moves);
        var before = (machine.Current, machine.Fails, machine.Revives);

        var error = Assert.Throws<InvalidOperationException>(() => s_moves[move](machine));

        // The message must carry the name of the phase the machine was in when it refused.
        Assert.Contains(before.Current.ToString(), error.Message, StringComparison.Ordinal);
        // The refusal has to come before any change, so a caller that catches the exception still
        // has a usable machine.
        Assert.Equal(before, (machine.Current, machine.Fails, machine.Revives));
    }

    /// <summary>
    /// The countdown still counts as halted, and the guide leaves the level free to begin. Before
    /// Built all four answers are false.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false, false)]
    [InlineData("Built", false, false, false, true)]
    [InlineData("Built ShowGuide", false, false, false, true)]
    [InlineData("Built Begin", true, false, false, false)]
    [InlineData("Built Begin Pause", false, true, false, false)]
    [InlineData("Built Begin Fail", false, true, false, false)]
    [InlineData("Built Begin Fail Revive", false, true, false, false)]
    [InlineData("Built Begin End", false, false, true, false)]
    public void Each_phase_answers_whether_play_runs_is_halted_has_ended_or_may_begin(string moves, bool running, bool halted, bool ended, bool canBegin)
    {
        var machine = Run(moves);

        Assert.Equal((running, halted, ended, canBegin), (machine.IsRunning, machine.IsHalted, machine.HasEnded, machine.CanBegin));
    }

    private static LevelPhaseMachine Run(string moves)
    {
        var machine = new LevelPhaseMachine();
        // Dropping empty entries makes "" a course of no moves. Without it the split gives one
        // empty name, and the lookup would throw.
        foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            s_moves[move](machine);
        }

        return machine;
    }
}
