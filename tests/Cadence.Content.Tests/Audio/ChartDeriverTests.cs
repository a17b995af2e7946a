/*
 * Renders a nine-bar score and checks which part the chart's regular notes follow. The chart is
 * placed from the score together with its rendered audio, so changing only the lead's sound and
 * the snare's gain moves the notes from one to the other. The flux of the same render then
 * confirms that the chosen notes stand out.
 */
using Cadence.Content.Audio;
using Cadence.Content.Audio.Charts;
using Cadence.Content.Audio.Scores;

namespace Cadence.Content.Tests.Audio;

/// <summary>Charts of small scores whose tap layer is either plain to hear or buried under the band.</summary>
public sealed class ChartDeriverTests
{
    /// <summary>
    /// One step: at the score's 120 BPM a beat lasts half a second, and a quarter of that is an
    /// eighth of a second.
    /// </summary>
    private const long StepSamples = AudioFormat.SampleRate / 8;

    /// <summary>The lead plays on the beats, the snare between them; which one the chart follows depends on which is heard.</summary>
    [Theory]
    [InlineData("""{ "wave": "saw", "attack": 0.001, "decay": 0.2, "sustain": 0, "gain": 0.6 }""", 0.1, 0)]
    [InlineData("""{ "wave": "sine", "attack": 0.25, "sustain": 1, "gain": 0.03 }""", 0.8, 2)]
    public void The_chart_follows_the_part_that_stands_out(string lead, double snare, int stepInBeat)
    {
        var score = Score(lead, snare);
        var audio = SongRenderer.Render(score);
        var flux = MixFlux.Of(audio.Samples);

        var (regular, _) = ChartDeriver.Place(score, audio);

        Assert.NotEmpty(regular);
        // The division rounds down to the step a note falls in: lead steps 0, 4, 8 leave 0, snare
        // steps 2, 6, 10 leave 2.
        Assert.All(regular, s => Assert.Equal(stepInBeat, s / StepSamples % 4));
        Assert.All(regular, s => Assert.True(flux.SalienceAt(s) >= ChartDeriver.SalienceThreshold, $"{s}: {flux.SalienceAt(s):F1} dB"));
        Assert.InRange(regular[0], ChartDeriver.Warmup, ChartDeriver.LatestFirstNote);
        var (low, high) = ChartDeriver.DensityBand(1);
        Assert.InRange(regular.Count / ((regular[^1] - regular[0]) / (double)AudioFormat.SampleRate), low, high);
    }

    /// <summary>
    /// The invariant culture keeps a gain of 0.8 from being written as 0,8, which would break the
    /// JSON.
    /// </summary>
    private static Score Score(string lead, double snare) => ScoreReader.Read(
        $$"""
        {
          "title": "Test", "bpm": 120, "level": 1, "tap": ["lead"],
          "instruments": { "lead": {{lead}}, "drums": { "kind": "drums", "gain": {{snare.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } },
          "sections": { "a": { "bars": 8, "parts": {
            "lead": { "notes": "0:C5:2:0.8", "every": 4 },
            "drums": { "notes": "2:snare:1:0.9", "every": 4 } } },
            "end": { "bars": 1, "parts": { "lead": { "notes": "0:C5:2:0.8", "every": 4 } } } },
          "arrangement": ["a", "end"]
        }
        """,
        "music99",
        "music99.json");
}
