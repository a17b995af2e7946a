/*
 * Runs the game in-process on a headless host while a `TraceFile` reads back the trace that
 * `ScreenTrace` writes. The test waits for the song list's layout, checks how its buttons are
 * classed, taps the OK button at its traced centre, then expects a press line, a later click line
 * and a newer layout with a clickable character card.
 */
using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Hosting;

namespace Cadence.Tests.Window;

/// <summary>The trace a scripted player follows, written by the real game on the headless host.</summary>
public sealed class ScreenTraceTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-trace-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_trace_places_the_buttons_where_a_click_reaches_them()
    {
        var tracePath = Path.Combine(_folder.FullName, "trace.txt");
        var trace = new TraceFile(tracePath);
        var launch = new LaunchOptions { DataDirectory = _folder.FullName };
        Log.SetSinks();
        var host = new HeadlessHost(launch.ToRuntimeOptions(_folder.FullName, headless: true)) { Delta = 1f / 60f };
        host.InstallSynchronizationContext();
        host.Runtime.ScreenSize = new Vector2(1280, 720);
        try
        {
            using (ScreenTrace.Attach(host.Runtime, tracePath))
            {
                Cadence.Game.Startup.GameScene.Start(host.Runtime, launch.ResolveSettings(_folder.FullName));
                // Re-reads the file on each call, and ignores layouts written before the loading
                // panel closed by searching only from that line on.
                TracedLayout? Settled()
                {
                    trace.Refresh();
                    return trace.IndexOf("close LoadingPanel") is >= 0 and var closed ? trace.LastLayout("ChooseMusicPanel", closed) : null;
                }

                // 600 frames at a delta of 1/60 is ten seconds of game time.
                host.RunUntil(() => Settled() is not null, maxFrames: 60 * 10, what: "the song list's buttons");
                var menu = Settled()!;

                // Rows below the list's window are clipped, so they are there but out of reach.
                Assert.Contains(menu.Buttons, b => b.Path.EndsWith("ChooseMusicItem#0", StringComparison.Ordinal) && b.Clickable);
                Assert.Contains(menu.Buttons, b => b.Path.EndsWith("ChooseMusicItem#4", StringComparison.Ordinal) && b.Reach == "covered");
                Assert.Contains(menu.Buttons, b => b.Path.Contains("ChooseRoleItem", StringComparison.Ordinal) && b.Reach == "outside");

                var ok = menu.Find("bg/desNode/okBtn")!;
                host.Tap(new Vector2(ok.Centre.X, ok.Centre.Y));
                // `Lines` grows only on `Refresh`, last called inside `Settled`, so this mark
                // still precedes whatever the tap causes to be written.
                var mark = trace.Lines.Count;
                // The old layout still satisfies `Settled`, so only a higher frame number shows
                // that the screen was laid out again.
                host.RunUntil(() => Settled() is { } l && l.Frame > menu.Frame, maxFrames: 60 * 3, what: "the strip's buttons");
                trace.Refresh();

                var press = trace.IndexOf($"press {ok.Centre.X} {ok.Centre.Y}", mark);
                var click = trace.IndexOf("click ChooseMusicPanel bg/desNode/okBtn", mark);
                // A missing click is -1, which fails `click > press` once press is known to be at
                // least 0.
                Assert.True(press >= 0 && click > press, string.Join('\n', trace.Lines.Skip(mark)));
                Assert.Contains(Settled()!.Buttons, b => b.Path.EndsWith("ChooseRoleItem#0/selectBtn", StringComparison.Ordinal) && b.Clickable);
            }
        }
        finally
        {
            host.Runtime.NotifyQuit();
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}
