/*
 * Checks that PrefsData answers a stored string as it is and, for a missing key, stores the
 * default it was given in the preferences file.
 */
using Cadence.Engine;
using Cadence.Engine.Storage;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Save;

public sealed class PrefsDataTests : SaveStoreTest
{
    [Fact]
    public void A_missing_key_is_stored_with_the_first_default_which_later_reads_answer()
    {
        Assert.Equal("2026-01-01", PrefsData.Instance.GetString(GameSaveClass.registerDate, "2026-01-01"));
        // A different default is passed on purpose: the old date comes back only if the first read
        // stored it.
        Assert.Equal("2026-01-01", PrefsData.Instance.GetString(GameSaveClass.registerDate, "2030-12-31"));

        // A second store opened on the same file proves that the read alone wrote the default to
        // disk, with no save call in between.
        var reopened = new PreferenceStore(Path.Combine(Game.DataDirectory, PreferenceStore.FileName));
        Assert.Equal("2026-01-01", reopened.GetString(GameSaveClass.registerDate));
    }

    [Fact]
    public void A_stored_key_answers_its_string_whatever_default_is_passed()
    {
        Preferences.SetString(GameSaveClass.FirstInstallVersion, "1.0.0");

        Assert.Equal("1.0.0", PrefsData.Instance.GetString(GameSaveClass.FirstInstallVersion, ""));
        Assert.Equal("1.0.0", Preferences.GetString(GameSaveClass.FirstInstallVersion));
    }
}
