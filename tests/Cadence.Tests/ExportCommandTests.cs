/*
 * Runs the export-chart and export-audio commands in process through CadenceCommandLine.Run and
 * checks the exit code, the printed text and the WAV file they leave. Run adds a temporary data
 * folder to each command line and catches both streams in string writers. xUnit builds a new
 * instance for each test case, so each starts with empty writers and a folder of its own, which
 * Dispose deletes. Within one test the writers keep growing from one Run to the next.
 */
using System.Text.Json;
using Cadence.Cli;
using Cadence.Engine.Audio;

namespace Cadence.Tests;

public sealed class ExportCommandTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-export-");
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        _data.Delete(recursive: true);
        _output.Dispose();
        _error.Dispose();
    }

    private int Run(params string[] args) => CadenceCommandLine.Run([.. args, "--data-dir", _data.FullName], _output, _error);

    [Fact]
    public void A_songs_chart_prints_as_one_json_object_in_chart_order()
    {
        Assert.Equal(0, Run("export-chart", "--song", "2"));

        var lines = _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        using var json = JsonDocument.Parse(Assert.Single(lines));
        var root = json.RootElement;
        var events = root.GetProperty("events").EnumerateArray().ToList();
        var starts = events.Select(e => e.GetProperty("startSample").GetInt64()).ToList();
        var payloads = events.Select(e => e.GetProperty("payload").GetString()).ToHashSet();

        Assert.Equal(48_000, root.GetProperty("sampleRate").GetInt32());
        Assert.Equal("music2", root.GetProperty("track").GetString());
        Assert.Equal(starts.Order(), starts);
        // The set drops repeats, and ordinal order reversed puts "int" before "forbidden", so a
        // third kind of payload anywhere in the chart would fail here.
        Assert.Equal(["int", "forbidden"], payloads.Order(StringComparer.Ordinal).Reverse());
        Assert.True(events.Count > 50);
    }

    [Fact]
    public void A_songs_recording_exports_as_16_bit_pcm_at_its_own_rate_as_long_as_its_chart_allows()
    {
        // The "out" folder does not exist yet, so the command has to create it.
        var file = Path.Combine(_data.FullName, "out", "song3.wav");

        Assert.Equal(0, Run("export-audio", "--song", "3", "--out", file));
        Assert.Equal(0, Run("export-chart", "--song", "3"));

        var bytes = File.ReadAllBytes(file);
        var clip = AudioClip.FromWav(bytes, "song3");
        // Both commands wrote to the same writer; the chart is the last line, whatever the audio
        // export printed before it.
        using var chart = JsonDocument.Parse(_output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        var last = chart.RootElement.GetProperty("events").EnumerateArray().Max(e => e.GetProperty("startSample").GetInt64());
        // Byte 34 of a plain WAV header holds the bits per sample.
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal((48_000, 2), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.LengthSeconds, 60, 150);
        // A chart position is compared directly with a frame index, which works only while chart
        // and recording count at the same rate.
        Assert.True(last < clip.FrameCount);
        Assert.False(File.Exists(file + ".partial"));
    }

    [Theory]
    [InlineData("export-chart", "--song", "13")]
    [InlineData("export-audio", "--song", "0", "--out", "x.wav")]
    public void An_unknown_song_is_one_clear_line_and_a_failure(params string[] args)
    {
        Assert.Equal(CadenceCommandLine.Failure, Run(args));

        var line = Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cadence: there is no song", line, StringComparison.Ordinal);
        Assert.Empty(_output.ToString());
    }
}
