using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Gameplay;

/// <summary>The player's imported songs in the song table: after the shipped rows, free to play.</summary>
public sealed partial class CommonManager
{
    /// <summary>The highest id of the shipped songs; imported ids are given above it.</summary>
    public int HighestShippedSongId =>
        musicConfig.items.Where(row => !ImportedSongs.Current.Contains(row.id)).Select(row => row.id).DefaultIfEmpty(0).Max();

    /// <summary>Whether song <paramref name="songId"/> is one the player imported (and may remove).</summary>
    public static bool IsImportedSong(int songId) => ImportedSongs.Current.Contains(songId);

    /// <summary>
    /// Takes in a song the store has just added: its row, its assets and its music, then tells the
    /// screens (<see cref="GameEvent.OnSongListChanged"/>).
    /// </summary>
    public void AddImportedSong(int songId)
    {
        ImportedSongs.Current.Refresh();
        Loader.ReloadImportedSongs();
        if (ImportedSongs.Current.Songs.FirstOrDefault(song => song.Id == songId) is { } entry && musicConfig.GetmusicExcelItem(songId) is null)
        {
            musicConfig.items.Add(Row(entry));
            musicConfig.Init();
        }

        GameAudioSetup.RegisterImported(Runtime.Current.Audio, songId);
        EventCenter.Broadcast(GameEvent.OnSongListChanged, songId);
    }

    /// <summary>
    /// Removes imported song <paramref name="songId"/>: its files, its row, its assets and its music.
    /// Its best score stays in the save, where nothing shows it again (the id is never given twice).
    /// False, logged, when it cannot be removed.
    /// </summary>
    public bool RemoveImportedSong(int songId)
    {
        if (!IsImportedSong(songId))
        {
            return false;
        }

        try
        {
            ImportedSongs.Current.Store.Remove(songId);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Imported songs: song {songId} cannot be removed: {exception.Message}");
            return false;
        }

        ImportedSongs.Current.Refresh();
        Loader.ReloadImportedSongs();
        musicConfig.items.RemoveAll(row => row.id == songId);
        musicConfig.Init();
        // A preview of it that plays on keeps its clip; the song list moves the music to another song.
        Runtime.Current.Audio.Unregister(Engine.Timeline.Chart.MusicTrackId(songId));

        EventCenter.Broadcast(GameEvent.OnSongListChanged, songId);
        return true;
    }

    private void AppendImportedSongs()
    {
        // The loaded table may be shared with a later load of it; the player's rows go on a copy.
        musicConfig.items = [.. musicConfig.items];
        foreach (var song in ImportedSongs.Current.Songs)
        {
            if (musicConfig.GetmusicExcelItem(song.Id) is not null)
            {
                Log.Warning($"Imported songs: song {song.Id} has the id of a shipped song; it is left out.");
                continue;
            }

            musicConfig.items.Add(Row(song));
        }

        musicConfig.Init();
    }

    private static musicExcelItem Row(ImportedSongEntry song) =>
        new() { id = song.Id, music_name = song.Title, music_lv = song.Stars, music_type = 0 };
}
