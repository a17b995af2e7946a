using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Timeline;
using Cadence.Game;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Gameplay;
using Cadence.Game.Startup;
using Cadence.Hosting;

namespace Cadence.Cli;

/// <summary>
/// Reads a song's chart and recording out of the game's bundles for the export commands, in a
/// headless game that runs no frame. The loader's complaints are collected rather than printed, so
/// that standard output carries only what was asked for.
/// </summary>
internal sealed class SongAssets : IDisposable
{
    private readonly MemoryLogSink _logs = new();

    public SongAssets(LaunchOptions launch)
    {
        var dataDirectory = launch.ResolveDataDirectory();
        Log.SetSinks(_logs);
        Host = new HeadlessHost(launch.ToRuntimeOptions(dataDirectory, headless: true));
        GameScene.Register(Host.Runtime, new GameSettings());
        CommonManager.Instance = null;
        CommonManager.Instance.InitTable();
    }

    public HeadlessHost Host { get; }

    /// <summary>The ids of the songs of the music table.</summary>
    public IReadOnlyList<int> SongIds => [.. CommonManager.Instance.musicConfig.items.Select(row => row.id)];

    /// <summary>The song's chart, or an error naming what is missing.</summary>
    public Chart Chart(int songId)
    {
        CheckSong(songId);
        var path = AssetPath.GetMusicPath(songId);
        var before = _logs.Messages(LogType.Error).Count();
        return Loader.LoadAsset<Chart>(path) ?? throw new SongExportException($"song {songId} has no chart at \"{path}\"{FirstErrorSince(before)}");
    }

    /// <summary>The song's recording, fully decoded, or an error naming what is missing.</summary>
    public AudioClip Recording(int songId)
    {
        CheckSong(songId);
        return ImportedSongs.Current.Contains(songId)
            ? Decoded(ImportedSongPaths.AudioPath(songId), $"song {songId}")
            : Clip("music" + songId.ToString(CultureInfo.InvariantCulture), $"song {songId}");
    }

    /// <summary>The audio item <paramref name="id"/> of the game's audio configuration ("cut", "BGM"...), fully decoded.</summary>
    public AudioClip Clip(string id, string? what = null)
    {
        what ??= $"the sound \"{id}\"";
        var config = Loader.LoadAsset<TextAsset>(AudioItemsConfig.AssetPath)
            ?? throw new SongExportException($"the game's audio configuration \"{AudioItemsConfig.AssetPath}\" is missing{LastError()}");
        var entry = AudioItemsConfig.Parse(config.Bytes.Span, AudioItemsConfig.AssetPath).FirstOrDefault(e => e.Id == id)
            ?? throw new SongExportException($"the audio configuration has no item \"{id}\"");
        return Decoded(entry.Path, what);
    }

    private AudioClip Decoded(string path, string what)
    {
        var clip = Loader.LoadAsset<AudioClip>(path)
            ?? throw new SongExportException($"{what} has no recording at \"{path}\"{LastError()}");
        try
        {
            clip.Completion.GetAwaiter().GetResult();
        }
        catch (InvalidDataException error)
        {
            throw new SongExportException($"the recording of {what} cannot be decoded: {error.Message}");
        }

        return clip;
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>Refuses an id that the music table does not list.</summary>
    public void CheckSong(int songId)
    {
        if (!SongIds.Contains(songId))
        {
            throw new SongExportException($"there is no song {songId}; the songs are {string.Join(", ", SongIds)}");
        }
    }

    /// <summary>The first error logged after <paramref name="count"/> errors: the cause, where the loader's own complaint follows it.</summary>
    private string FirstErrorSince(int count) =>
        _logs.Messages(LogType.Error).Skip(count).FirstOrDefault() is { } message ? $" ({message})" : LastError();

    public string LastError() =>
        _logs.Messages(LogType.Error).LastOrDefault() is { } message ? $" ({message})" : "";
}

/// <summary>An export that cannot be done; the message is the one line the user sees.</summary>
internal sealed class SongExportException(string message) : Exception(message);
