namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// Which note spawns when. Every chart event becomes a note due at the hit point a lead-in after
/// the level clock's start plus its time in the song, and so spawns a travel time before that;
/// each frame hands out the notes whose spawn time has come, in chart order.
/// </summary>
public sealed class LevelSchedule
{
    /// <summary>The whole schedule as built, spawned notes included: what a player that plays by itself reads.</summary>
    public List<AttackItemData> Notes { get; private set; } = [];

    /// <summary>Notes not yet spawned, in chart order.</summary>
    public List<AttackItemData> Pending { get; private set; } = [];

    /// <summary>Every note has been handed out.</summary>
    public bool IsSpent => Pending.Count == 0;

    /// <summary>Replaces the schedule with one note per onset.</summary>
    /// <param name="onsets">The chart's events, in chart order.</param>
    /// <param name="sampleRate">The chart's samples a second.</param>
    /// <param name="leadIn">Seconds from the start of the level clock to the song's first sample.</param>
    /// <param name="travelSeconds">Seconds a note takes from the spawn point to the hit point.</param>
    public void Build(IReadOnlyList<ChartOnset> onsets, float sampleRate, float leadIn, float travelSeconds)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        Clear();
        for (var i = 0; i < onsets.Count; i++)
        {
            var onset = onsets[i];
            var songTime = onset.StartSample / sampleRate;
            var data = new AttackItemData
            {
                createTime = leadIn + songTime - travelSeconds,
                type = onset.Forbidden ? AttackItemData.ForbiddenType : AttackItemData.RegularType,
                hitTime = leadIn + songTime,
            };
            Pending.Add(data);
            Notes.Add(data);
        }
    }

    /// <summary>Leaves the level with no notes at all.</summary>
    public void Clear()
    {
        // Fresh lists, not cleared ones: whoever still holds the old schedule keeps reading it whole.
        Pending = [];
        Notes = [];
    }

    /// <summary>
    /// Takes every note due by <paramref name="clock"/> out of the pending ones, the rest keeping
    /// their order, and puts those to spawn into <paramref name="due"/> in chart order. A forbidden
    /// note falls due all the same when <paramref name="withForbidden"/> is false, but is dropped.
    /// </summary>
    public void TakeDue(float clock, bool withForbidden, List<AttackItemData> due)
    {
        ArgumentNullException.ThrowIfNull(due);
        due.Clear();
        var list = Pending;
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data.createTime - clock > 0f)
            {
                list[kept++] = data;
                continue;
            }

            if (data.type == AttackItemData.ForbiddenType && !withForbidden)
            {
                continue;
            }

            due.Add(data);
        }

        list.RemoveRange(kept, list.Count - kept);
    }
}
