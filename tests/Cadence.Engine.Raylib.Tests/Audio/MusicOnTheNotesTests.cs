using System.Diagnostics;
using Cadence.Engine.Audio;
using static Cadence.Engine.Raylib.Tests.Audio.AudioFixtures;

namespace Cadence.Engine.Raylib.Tests.Audio;

/// <summary>
/// A level's song on a sound card that misbehaves: the game says every frame where its clock places
/// the song, and what the listener hears (the simulated card's truth, not the output's estimate) is
/// checked against it over a whole song.
/// </summary>
public sealed class MusicOnTheNotesTests
{
    private const double SongSeconds = 40;
    private const double FrameSeconds = 1.0 / 90;
    private const double Period = SimulatedSoundCard.PeriodFrames / (double)Rate;

    // The song's first sample is due this long after the level's clock starts.
    private const double LeadIn = 0.5;

    // Nothing is left out but the moments the card plays nothing (it ran dry, or has not started):
    // the listener hears no song then, so it can be off no notes.

    public static TheoryData<string, double, double, int, double> Faults => new()
    {
        // name, first callback (s), converter rate error, callbacks late (spread over the song), how late each is (s)
        { "a steady card", 0.01, 0, 0, 0 },
        { "twenty missed callbacks: the card runs dry each time", 0.01, 0, 20, 0.04 },
        { "two hundred late callbacks the queue covers", 0.01, 0, 200, 0.005 },
        { "late callbacks that run the card dry", 0.01, 0, 60, 0.012 },
        { "a first callback a second after the song was due", 1.5, 0, 0, 0 },
        { "a card 0.1 % fast", 0.01, 0.001, 0, 0 },
        { "a card 0.1 % slow", 0.01, -0.001, 0, 0 },
        { "a card 0.1 % fast that misses twenty callbacks", 0.01, 0.001, 20, 0.04 },
        { "a card 0.1 % slow that misses twenty callbacks", 0.01, -0.001, 20, 0.04 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_song_is_heard_where_the_level_clock_places_it(string name, double firstCallback, double rateError, int lateCallbacks, double lateBy)
    {
        var host = new HeadlessHost(Options);
        var mixer = new SoftwareMixer(Rate);
        var toolkit = new AudioToolkit(mixer, Preferences.Store);
        toolkit.Register(new AudioItem("music", Tone(SongSeconds + 2), category: AudioCategories.Music));
        var now = 0.0;
        var device = new FakeDevice(present: true);
        using var output = new RaylibAudioOutput(host.Runtime, device, () => (long)Math.Round(now * Stopwatch.Frequency));
        output.Start(mixer);
        var card = new SimulatedSoundCard(device.Feed!, mixer, rateError, firstCallback);
        var everyLate = lateCallbacks == 0 ? int.MaxValue : (int)(SongSeconds / Period / (lateCallbacks + 1));

        var song = toolkit.PlayMusic("music");
        var start = host.Runtime.Clock.Time;
        var drifts = new List<double>();
        var frameAt = 0.0;
        while (frameAt < LeadIn + SongSeconds)
        {
            while (card.NextCallbackAt <= frameAt)
            {
                now = card.NextCallbackAt;
                var late = card.Callbacks > 0 && card.Callbacks % everyLate == 0;
                card.CallBack(late ? lateBy : 0);
            }

            now = frameAt;
            host.Step((float)FrameSeconds);
            var levelSong = host.Runtime.Clock.Time - start - LeadIn;
            toolkit.SyncMusic(song, levelSong);
            // The level's clock tells the moment its frame is shown, a frame from now: what is heard
            // now is where the song was that long before.
            var songNow = levelSong - output.DisplayLeadSeconds;
            if (songNow > 0 && card.HeardAt(now) is { } heard)
            {
                drifts.Add((songNow - heard) * 1000);
            }

            frameAt += FrameSeconds;
        }

        var mean = drifts.Average();
        var max = drifts.Max(Math.Abs);
        Assert.True(drifts.Count > (SongSeconds - firstCallback) * 80, $"{name}: only {drifts.Count} frames measured");
        Assert.True(Math.Abs(mean) <= 1 && max <= 5, $"{name}: the level's clock less the song as heard is {mean:0.000} ms on average, {max:0.000} ms at most over {drifts.Count} frames");
    }
}
