using System.Text.Json;

namespace Cadence.Tests.Window;

/// <summary>
/// The ads a player meets in a release run with the ad switch on, in the real window: the level fails,
/// the player revives through a rewarded video that plays on screen and pays out, the level plays on to
/// its result screen, and leaving that screen brings an interstitial. The analytics file holds the run's
/// events in the order they happened. Set CADENCE_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class AdFlowWindowTests : IDisposable
{
    private const string Fail = "GameFailPanel";
    private const string Result = "EndRankPanel";
    private const string Card = "AdsCardPanel";
    private const string CardClose = "card/closeBtn";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-ads-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [WindowToolsFact]
    public void A_failed_level_is_revived_through_a_rewarded_video_and_the_result_screen_is_left_through_an_interstitial()
    {
        // Short ads that always fill, so the run takes the song and a few seconds more.
        var data = Directory.CreateDirectory(Path.Combine(_folder.FullName, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "adSimulation": { "fillRate": 1, "loadSeconds": 0.5, "videoSeconds": 4, "showFailureRate": 0, "seed": 3 } }""");
        using var game = GameWindow.LaunchCommand(
            _folder.FullName,
            TimeSpan.FromMinutes(4),
            ["play", "--song", "1", "--autoplay", "perfect", "--fail-at", "3", "--fail-screen", "stay", "--ab", "A", "--run-mode", "Release", "--have-ad", "true"]);
        game.WaitForWindow();

        // The level fails; the fail screen offers the video.
        var failed = game.WaitFor("the fail screen's video button", t =>
            t.IndexOf("open " + Fail) is >= 0 and var opened && t.LastLayout(Fail, opened) is { } l && l.Find("bg/videoBtn") is { Clickable: true } ? l : null);
        Shot(game, "ads-fail-screen.png");
        var mark = game.Trace.Lines.Count;
        game.Click(failed.Find("bg/videoBtn")!.Centre);

        // The video covers everything, runs its countdown, and pays out when closed.
        var video = game.WaitFor("the video's card", t =>
            t.IndexOf("ad RewardVideo up", mark) >= 0 && t.LastLayout(Card, mark) is { } l && l.Find(CardClose) is { Clickable: true } ? l : null);
        Assert.DoesNotContain(video.Buttons, b => b.Path.StartsWith("bg/", StringComparison.Ordinal));
        Shot(game, "ads-rewarded-video.png");
        game.WaitUntil("the video's countdown to run out", t => t.IndexOf("ad RewardVideo counted-down", mark) >= 0);
        game.Click(video.Find(CardClose)!.Centre);
        game.WaitUntil("the card to go and the level to resume", t =>
            t.IndexOf("ad RewardVideo down", mark) >= 0 && t.IndexOf("close " + Fail, mark) >= 0);
        Assert.Equal(-1, game.Trace.IndexOf("open " + Result, mark));

        // The revived level plays to its end; leaving the result screen brings an interstitial.
        // The result screen's buttons answer once its rank climb is over.
        var result = game.WaitFor("the result screen to settle", t =>
            t.IndexOf("settled " + Result, mark) is >= 0 and var settled && t.LastLayout(Result, mark) is { } l && l.Find("bg/closeBtn") is { Clickable: true } ? l : null);
        mark = game.Trace.Lines.Count;
        game.Click(result.Find("bg/closeBtn")!.Centre);
        var interstitial = game.WaitFor("the interstitial's card", t =>
            t.IndexOf("ad Interstitial up", mark) >= 0 && t.LastLayout(Card, mark) is { } l ? l : null);
        Shot(game, "ads-interstitial.png");

        // Its close button only comes once the interstitial has run five seconds.
        var closable = game.WaitFor("the interstitial's close button", t =>
            t.IndexOf("ad Interstitial counted-down", mark) >= 0 && t.LastLayout(Card, mark) is { } l && l.Find(CardClose) is { Clickable: true } ? l : null);
        Assert.Null(interstitial.Find(CardClose));
        game.Click(closable.Find(CardClose)!.Centre);
        game.WaitUntil("the interstitial to go", t => t.IndexOf("ad Interstitial down", mark) >= 0);

        // The events of both ads, in the order the player met them.
        string[] expected = [
            "game_start", "game_fail",
            "video_click", "video_play", "ads_revenue", "ad_impression", "video_success",
            "game_complete", "activity_start",
            "insert_all", "insert_select", "insert_show", "ads_revenue", "ad_impression"];
        var folder = Path.Combine(game.DataDirectory, "analytics");
        List<string> events = [];
        game.WaitUntil("the ads' events in the analytics file", _ => MissingFrom(events = ReadEvents(folder), expected) is null);
        Assert.Equal(1, events.Count(e => e == "video_success"));
        Assert.Equal(1, events.Count(e => e == "insert_show"));
    }

    private static List<string> ReadEvents(string folder)
    {
        var names = new List<string>();
        if (!Directory.Exists(folder))
        {
            return names;
        }

        foreach (var file in Directory.GetFiles(folder, "events-*.jsonl").Order(StringComparer.Ordinal))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
            {
                // The writer may be halfway through its last line.
                if (!line.EndsWith('}'))
                {
                    continue;
                }

                using var document = JsonDocument.Parse(line);
                if (document.RootElement.TryGetProperty("event", out var name))
                {
                    names.Add(name.GetString()!);
                }
            }
        }

        return names;
    }

    /// <summary>The first of <paramref name="expected"/> that <paramref name="events"/> lacks in that order; null when none.</summary>
    private static string? MissingFrom(List<string> events, string[] expected)
    {
        var at = 0;
        foreach (var name in expected)
        {
            var found = events.IndexOf(name, at);
            if (found < 0)
            {
                return $"\"{name}\" after position {at} of: {string.Join(", ", events)}";
            }

            at = found + 1;
        }

        return null;
    }

    private void Shot(GameWindow game, string name)
    {
        var path = game.Screenshot(Path.Combine(_folder.FullName, name));
        if (Environment.GetEnvironmentVariable("CADENCE_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        }
    }
}
