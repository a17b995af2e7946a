/*
 * Exports one song's data in two forms: its music track as JSON on the output writer, and its
 * recording as a WAV file. Each command's action opens a SongAssets over the chosen data folder,
 * looks the song up by id, and disposes the assets when the action ends, also on failure.
 * ChartJson does the formatting from a sample rate and a track alone, so it needs no assets. Guard
 * surrounds both actions and maps the expected exceptions to one error line and the failure code.
 */
using System.CommandLine;
using System.Text.Json;
using Cadence.Engine.Audio;
using Cadence.Engine.Timeline;
using Cadence.Hosting;

namespace Cadence.Cli;

/// <summary>
/// <c>cadence export-chart --song ID</c> prints the song's chart as one JSON object;
/// <c>cadence export-audio --song ID --out FILE.wav</c> writes its recording as 16-bit PCM at the
/// recording's own rate. A failure is one line on standard error and exit code 1.
/// </summary>
internal static class ExportCommands
{
    public static Command ExportChart(Option<DirectoryInfo> dataDir, TextWriter output, TextWriter error)
    {
        var song = SongOption();
        var command = new Command("export-chart", "Print a song's chart as one JSON object.") { song };
        command.SetAction(result => Guard(error, () =>
        {
            using var assets = new SongAssets(new LaunchOptions { DataDirectory = result.GetValue(dataDir)?.FullName });
            var songId = result.GetValue(song);
            var chart = assets.Chart(songId);
            var trackId = Chart.MusicTrackId(songId);
            // A missing track is raised as SongExportException because Guard catches that type, so
            // the user reads which song and which track were looked for.
            var track = chart.GetTrack(trackId) ?? throw new SongExportException($"the chart of song {songId} has no track \"{trackId}\"");
            // The JSON is built in full before anything is printed, so an error while building it
            // leaves the output empty.
            output.WriteLine(ChartJson(chart.SampleRate, track));
            return 0;
        }));
        return command;
    }

    public static Command ExportAudio(Option<DirectoryInfo> dataDir, TextWriter output, TextWriter error)
    {
        var song = SongOption();
        var file = new Option<FileInfo>("--out") { Description = "The WAV file to write (16-bit PCM).", Required = true };
        var command = new Command("export-audio", "Write a song's recording to a 16-bit PCM WAV file at its own sample rate.") { song, file };
        command.SetAction(result => Guard(error, () =>
        {
            using var assets = new SongAssets(new LaunchOptions { DataDirectory = result.GetValue(dataDir)?.FullName });
            var songId = result.GetValue(song);
            var clip = assets.Recording(songId);
            var target = result.GetValue(file)!.FullName;
            // Creates missing parent folders and leaves existing ones alone; without it
            // File.Create would fail for a new folder.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);

            // Written beside the target and moved into place, so a failed export never leaves half a file.
            var staging = target + ".partial";
            // The braces matter: the stream has to be closed before the move, since Windows
            // refuses to move a file that is still open this way.
            using (var stream = File.Create(staging))
            {
                WavWriter.Write16(stream, clip.Samples, clip.SampleRate, clip.Channels);
            }

            // The staging file lies in the target's own folder, so the move is a rename and not a
            // second copy. An earlier export of the same name is replaced.
            File.Move(staging, target, overwrite: true);
            output.WriteLine($"cadence: song {songId}: {clip.LengthSeconds:0.00} s at {clip.SampleRate} Hz, {clip.Channels} channels, written to {target}");
            return 0;
        }));
        return command;
    }

    /// <summary>The chart's events as the export prints them: payload "int", "none" or the other kind's name, in chart order.</summary>
    public static string ChartJson(int sampleRate, ChartTrack track)
    {
        using var buffer = new MemoryStream();
        // The writer holds bytes back until it is flushed, and disposing it does that. Reading the
        // buffer inside this block could return cut-off JSON.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("sampleRate", sampleRate);
            json.WriteString("track", track.Id);
            json.WriteStartArray("events");
            foreach (var chartEvent in track.Events)
            {
                json.WriteStartObject();
                json.WriteNumber("startSample", chartEvent.StartSample);
                // Only the kind of payload is exported, not its value: an integer event at sample
                // 44100 becomes {"startSample":44100,"payload":"int"}. Kinds without a case of
                // their own fall to "none".
                json.WriteString("payload", chartEvent.Payload.Kind switch
                {
                    ChartPayloadKind.Int => "int",
                    ChartPayloadKind.Other => chartEvent.Payload.OtherKind,
                    _ => "none",
                });
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static Option<int> SongOption() => new("--song") { Description = "The song's id in the music table.", Required = true };

    /// <summary>
    /// InvalidDataException has to be listed by itself because it does not derive from IOException.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception exception) when (exception is SongExportException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"cadence: {exception.Message.ReplaceLineEndings(" ")}");
            return CadenceCommandLine.Failure;
        }
    }
}
