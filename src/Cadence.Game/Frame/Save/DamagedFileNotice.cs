using Cadence.Engine;

namespace Cadence.Game.Frame;

/// <summary>
/// Tells the player, once per run, that a progress or settings file could not be read and where the
/// unreadable copy was kept, so nobody wonders silently where their progress went.
/// </summary>
public static class DamagedFileNotice
{
    public const string SaveTerm = "toast.save.damaged";
    public const string PreferencesTerm = "toast.preferences.damaged";

    /// <summary>Shows the notice when start-up had to set a file aside; later calls in the same run show nothing.</summary>
    public static void Tell()
    {
        var state = GameContext.Current.Get<Told>();
        if (state.Done)
        {
            return;
        }

        state.Done = true;
        var save = LocalDataManager.Instance.globleData?.KeptAs;
        var preferences = Preferences.Store.KeptAs;
        if (Message(save, preferences) is not null)
        {
            Toast.Tell(() => Message(save, preferences) ?? "");
        }
    }

    /// <summary>The notice for the files set aside (each a full path, or null), one line each; null when none was.</summary>
    public static string? Message(string? saveKeptAs, string? preferencesKeptAs)
    {
        var lines = new List<string>(2);
        if (saveKeptAs is not null)
        {
            lines.Add(GameText.Format(SaveTerm, Path.GetFileName(saveKeptAs)));
        }

        if (preferencesKeptAs is not null)
        {
            lines.Add(GameText.Format(PreferencesTerm, Path.GetFileName(preferencesKeptAs)));
        }

        return lines.Count == 0 ? null : string.Join("\n", lines);
    }

    private sealed class Told
    {
        public bool Done { get; set; }
    }
}
