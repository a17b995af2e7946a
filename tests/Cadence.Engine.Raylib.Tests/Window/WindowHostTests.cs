/*
 * Runs the window host in a real 320x240 window and judges it by the pixels of its screenshots,
 * its log and the state it leaves behind. Most picture tests set DrawListBuilder, run one or more
 * frames, save a picture with Shot and sample it with the TestPictures helpers. The builder runs
 * inside RunFrame, so a change to its captured variables shows at the next frame. Other tests
 * cover quitting, the clipboard, audio and a complete scripted run through WindowHost.Run. One
 * window can be open at a time, so each test must close its host before another opens.
 */
using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using SkiaSharp;
using static Cadence.Engine.Raylib.Tests.Window.TestPictures;

namespace Cadence.Engine.Raylib.Tests.Window;

public sealed class WindowHostTests : IDisposable
{
    private static readonly Color s_blue = new(0f, 0f, 1f);
    private static readonly Color s_red = new(1f, 0f, 0f);
    /// <summary>
    /// Full green is SKColors.Lime in the pixel checks; SKColors.Green is the darker 0, 128, 0.
    /// </summary>
    private static readonly Color s_green = new(0f, 1f, 0f);
    private static readonly Color s_yellow = new(1f, 1f, 0f);

    private readonly MemoryLogSink _log = new();
    // Set CADENCE_TEST_SCREENSHOTS to a folder to keep the pictures and look at them.
    private static readonly string? s_keepIn = Environment.GetEnvironmentVariable("CADENCE_TEST_SCREENSHOTS");

    /// <summary>
    /// A folder named by the variable is used as it is, so later runs overwrite its pictures.
    /// Otherwise each test gets its own temporary folder.
    /// </summary>
    private readonly string _output = s_keepIn is { Length: > 0 } keep
        ? Path.GetFullPath(keep)
        : Path.Combine(Path.GetTempPath(), "cadence-window-tests", Guid.NewGuid().ToString("N"));

    public WindowHostTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        // Deletes the temporary folder but leaves one the user asked to keep.
        if (string.IsNullOrEmpty(s_keepIn) && Directory.Exists(_output))
        {
            Directory.Delete(_output, recursive: true);
        }
    }

    // Only the audio test opens the sound card: the others are about pictures and input.
    private static WindowHost Open(IFontSource? fonts = null, bool playAudio = false)
    {
        // The pixel coordinates in these tests assume this window size. Passing a font source
        // replaces the system fonts.
        var host = new WindowHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 }, new WindowRunOptions { Width = 320, Height = 240, PlayAudio = playAudio }, fonts ?? new SystemFontSource());
        host.Runtime.TargetFrameRate = 0;
        return host;
    }

    private string Shot(WindowHost host, string name)
    {
        var path = Path.Combine(_output, name);
        // On failure the logged errors become the assertion message, since TakeScreenshot itself
        // reports just false.
        Assert.True(host.TakeScreenshot(path), string.Join(Environment.NewLine, _log.Messages(LogType.Error)));
        return path;
    }

    [WindowFact]
    public void A_hand_made_draw_list_lands_on_the_right_pixels_with_clips_and_text()
    {
        using var host = Open();
        // Filled by the builder during RunFrame and read afterwards to find where each character
        // was placed.
        float[] pens = [];
        host.DrawListBuilder = (runtime, list) =>
        {
            Quad(list, new RectF(0, 0, 320, 240), s_blue);
            Quad(list, new RectF(20, 20, 60, 40), s_red);

            // The quad is larger than the clip on each side, so green may appear in x 150 to 190
            // and y 20 to 60 and nowhere else.
            list.PushClip(new RectF(150, 20, 40, 40));
            Quad(list, new RectF(130, 0, 100, 100), s_green);
            list.PopClip();

            list.PushClip(new RectF(100, 150, 100, 60));
            // Overlaps the outer clip in x 150 to 200 and y 150 to 200, so the full-window yellow
            // quad shrinks to that square.
            list.PushClip(new RectF(150, 100, 100, 100));
            Quad(list, new RectF(0, 0, 320, 240), s_yellow);
            // Each push needs its own pop; a clip left on the stack would cut off the text drawn
            // next.
            list.PopClip();
            list.PopClip();

            pens = TextLine(list, runtime.Fonts, "Cadence Каденс 节奏", new Vector2(10, 130), 20, Color.White);
        };

        Assert.True(host.RunFrame());
        using var picture = Decode(Shot(host, "picture.png"));

        Assert.Equal((320, 240), (picture.Width, picture.Height));
        AssertPixel(picture, 50, 40, SKColors.Red);
        AssertPixel(picture, 21, 21, SKColors.Red);
        // Samples sit just inside or just outside an edge: the red quad ends at y 60, so 62 must
        // be background again.
        AssertPixel(picture, 50, 62, SKColors.Blue);
        AssertPixel(picture, 170, 40, SKColors.Lime);
        AssertPixel(picture, 147, 40, SKColors.Blue);
        AssertPixel(picture, 170, 63, SKColors.Blue);
        AssertPixel(picture, 175, 180, SKColors.Yellow);
        // x 147 is inside the outer clip but left of the inner one, which shows that the two were
        // intersected.
        AssertPixel(picture, 147, 180, SKColors.Blue);
        AssertPixel(picture, 175, 212, SKColors.Blue);
        AssertPixel(picture, 10, 235, SKColors.Blue);

        // The text sits on its baseline: ink above it (and a little below), none well clear of the line.
        Assert.True(BrightPixels(picture, 10, 112, 310, 136) > 200);
        // A bright pixel needs all three channels high. The blue, red, green and yellow shapes
        // each lack at least one, so white text is what gets counted.
        Assert.Equal(0, BrightPixels(picture, 0, 64, 320, 104));
        Assert.Equal(0, BrightPixels(picture, 0, 138, 100, 150));
        Assert.Same(host.Fonts.Metrics, host.Runtime.Fonts);
        if (host.Fonts.HasFont)
        {
            // Each word starts where the real advances put it, including the Chinese one.
            var chinese = pens[^2];
            Assert.True(BrightPixels(picture, (int)chinese, 112, (int)chinese + 20, 136) > 15);
            // Index 8 is the first Cyrillic letter, after the seven letters of Cadence and a
            // space.
            Assert.True(BrightPixels(picture, (int)pens[8], 112, (int)pens[8] + 12, 136) > 10);
        }
    }

    [WindowFact]
    public void Textures_decode_the_right_way_up_and_the_grey_material_and_broken_pictures_show()
    {
        using var host = Open();
        var bands = TwoBandTexture("bands", SKColors.Red, SKColors.Lime);
        // Five bytes that are no picture format, so decoding must fail.
        var broken = new Texture("broken", 8, 8, new byte[] { 1, 2, 3, 4, 5 });
        host.DrawListBuilder = (_, list) =>
        {
            Quad(list, new RectF(0, 0, 320, 240), s_blue);
            Quad(list, new RectF(20, 20, 80, 80), Color.White, bands);
            Quad(list, new RectF(120, 20, 80, 80), Color.White, broken);
            Quad(list, new RectF(220, 20, 80, 80), s_red, effect: MaterialEffect.Grayscale);
            Quad(list, new RectF(20, 120, 80, 80), Color.White, bands, MaterialEffect.Grayscale);
        };

        host.RunFrame();
        // The second frame draws the broken picture again, and the single error checked below
        // shows that it is not reported twice.
        host.RunFrame();
        using var picture = Decode(Shot(host, "textures.png"));

        AssertPixel(picture, 60, 30, SKColors.Red);
        AssertPixel(picture, 60, 90, SKColors.Lime);
        // A picture that cannot be decoded is drawn as magenta.
        AssertPixel(picture, 160, 60, SKColors.Magenta);
        // Grey is the usual weighted brightness: red gives 0.299 * 255, about 76, and green gives
        // 0.587 * 255, about 150. The red tint and the red half of the texture must therefore
        // agree.
        AssertPixel(picture, 260, 60, new SKColor(76, 76, 76));
        AssertPixel(picture, 60, 130, new SKColor(76, 76, 76));
        AssertPixel(picture, 60, 190, new SKColor(150, 150, 150));
        var error = Assert.Single(_log.Messages(LogType.Error));
        Assert.Contains("\"broken\"", error, StringComparison.Ordinal);
        Assert.NotNull(bands.HostHandle);

        // Closing releases the textures, after which no handle may remain on either one.
        host.Close();
        Assert.Null(bands.HostHandle);
        Assert.Null(broken.HostHandle);
    }

    [WindowFact]
    public void A_texture_left_undrawn_leaves_the_gpu_and_draws_the_same_when_it_is_back()
    {
        using var host = Open();
        host.Textures.IdleFrames = 10;
        var bands = TwoBandTexture("bands", SKColors.Red, SKColors.Lime);
        var broken = new Texture("broken", 8, 8, new byte[] { 1, 2, 3, 4, 5 });
        // Captured by the builder, so switching it changes what later frames draw without
        // replacing the builder.
        var shown = true;
        host.DrawListBuilder = (_, list) =>
        {
            Quad(list, new RectF(0, 0, 320, 240), s_blue);
            if (shown)
            {
                Quad(list, new RectF(20, 20, 80, 80), Color.White, bands);
                Quad(list, new RectF(120, 20, 80, 80), Color.White, broken);
            }
        };

        host.RunFrame();
        Assert.NotNull(bands.HostHandle);
        shown = false;
        // Well past the limit of 10 idle frames, so the release does not depend on the exact frame
        // in which idle textures are looked for.
        for (var i = 0; i < 100; i++)
        {
            host.RunFrame();
        }

        Assert.Null(bands.HostHandle);
        Assert.Equal(1, host.Textures.UploadedCount);

        // The handle is gone, so drawing bands again needs a new upload, which must give the same
        // colours the same way up.
        shown = true;
        host.RunFrame();
        host.RunFrame();
        using var picture = Decode(Shot(host, "texture-back.png"));
        AssertPixel(picture, 60, 30, SKColors.Red);
        AssertPixel(picture, 60, 90, SKColors.Lime);
        AssertPixel(picture, 160, 60, SKColors.Magenta);
        Assert.NotNull(bands.HostHandle);

        // The broken picture is still known as broken: it is reported once, not at every return.
        Assert.Single(_log.Messages(LogType.Error));
    }

    [WindowFact]
    public void A_scripted_run_draws_saves_its_picture_tells_the_game_it_quits_and_closes()
    {
        // Neither folder exists yet, so saving the picture has to create them.
        var path = Path.Combine(_output, "nested", "folder", "run.png");
        QuitProbe? probe = null;

        // Run owns the whole life of the window: it lets the callback build the scene, runs
        // frames, saves the picture, tells components about the quit and closes. The probe is kept
        // so its counts can be read after the window is gone.
        var exit = WindowHost.Run(
            new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 },
            runtime => probe = new Node("probe").AddComponent<QuitProbe>(),
            WindowRunOptions.Screenshot(path, afterSeconds: 0) with { Width = 320, Height = 240, PlayAudio = false });

        Assert.Equal(WindowExitCode.Success, exit);
        using var picture = Decode(path);
        Assert.Equal((320, 240), (picture.Width, picture.Height));
        // The scene holds nothing to draw, so the default black background shows.
        AssertPixel(picture, 160, 120, SKColors.Black);
        Assert.NotNull(probe);
        Assert.Equal(1, probe.Quits);
        // The focus state is reported once; its value is left unchecked.
        Assert.Single(probe.FocusReports);
        Assert.True(probe.Frames >= 1);
    }

    [WindowFact]
    public void Without_any_font_text_is_still_drawn_on_its_line_with_the_built_in_font()
    {
        using var host = Open(new NoFonts());
        host.DrawListBuilder = (runtime, list) => TextLine(list, runtime.Fonts, "Cadence 123", new Vector2(10, 130), 20, Color.White);

        host.RunFrame();
        using var picture = Decode(Shot(host, "built-in-font.png"));

        Assert.False(host.Fonts.HasFont);
        // Layout falls back to approximate measurements, so text keeps its place even though no
        // font was found.
        Assert.Same(UI.Rendering.ApproximateFontMetrics.Instance, host.Runtime.Fonts);
        Assert.True(BrightPixels(picture, 10, 110, 200, 134) > 100);
        // Together with the check below, this shows that the ink stays near the baseline at y 130.
        Assert.Equal(0, BrightPixels(picture, 0, 0, 320, 105));
        Assert.Equal(0, BrightPixels(picture, 0, 140, 320, 240));
    }

    [WindowFact]
    public void The_game_asking_to_quit_ends_the_run_after_that_frame()
    {
        using var host = Open();
        // Asked before the first frame: that frame still runs, as the count of 1 shows, and
        // RunFrame then returns false to end the loop.
        host.Runtime.RequestQuit();

        Assert.False(host.RunFrame());
        Assert.Equal(1, host.Runtime.Clock.FrameCount);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_returns_false_and_logs_the_reason()
    {
        Directory.CreateDirectory(_output);
        var file = Path.Combine(_output, "a-file");
        File.WriteAllText(file, "not a folder");
        using var host = Open();
        host.RunFrame();

        // The path treats an existing file as a folder, which fails on any system whatever the
        // user's permissions.
        Assert.False(host.TakeScreenshot(Path.Combine(file, "shot.png")));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("shot.png", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_window_reports_its_size_and_a_second_window_cannot_open_while_one_is()
    {
        using var host = Open();
        host.RunFrame();

        Assert.Equal(new Vector2(320, 240), host.Runtime.ScreenSize);
        Assert.True(host.Platform.Device.ScreenWidth >= 320);
        // The host opened above is still alive, so the second one must throw instead of taking
        // over its window.
        Assert.Throws<InvalidOperationException>(() => Open());
    }

    [WindowFact]
    public void The_clipboard_is_the_window_s_own()
    {
        using var host = Open();

        host.Platform.ClipboardText = "Каденс 节奏";

        Assert.Equal("Каденс 节奏", host.Platform.ClipboardText);
        // The static Application property must reach the same clipboard as the platform object.
        Assert.Equal("Каденс 节奏", Engine.Application.ClipboardText);
    }

    [WindowFact]
    public void The_runtime_s_audio_plays_from_launch_until_the_window_closes()
    {
        // Closed by hand below, because the test looks at the audio output after closing.
        var host = Open(playAudio: true);
        var output = host.AudioOutput;
        // Taken before the first frame, so these are the warnings from opening the window and its
        // audio.
        var audioWarnings = _log.Messages(LogType.Warning).Where(m => m.StartsWith("Audio:", StringComparison.Ordinal)).ToArray();

        Assert.Same(host.Runtime.Audio.Mixer, output.Mixer);
        // Passes with or without a sound card: a device means no audio warning, and no device
        // means exactly the one expected.
        Assert.Equal(output.HasDevice ? [] : [RaylibAudioOutput.NoDeviceWarning], audioWarnings);
        Assert.True(host.RunFrame());
        Assert.True(host.RunFrame());
        Assert.Equal(2, host.Runtime.Clock.FrameCount);

        host.Close();
        // Closing lets go of the mixer as well as the device.
        Assert.Null(output.Mixer);
        Assert.False(output.HasDevice);
    }

    private sealed class NoFonts : IFontSource
    {
        public SKTypeface? MatchFamily(string family) => null;

        public SKTypeface? MatchCharacter(string family, int codepoint) => null;

        public SKTypeface? Default() => null;
    }

    /// <summary>
    /// Counts the calls the runtime makes on a component, so a test can check them after the run.
    /// </summary>
    private sealed class QuitProbe : Component
    {
        public int Quits { get; private set; }

        public int Frames { get; private set; }

        public List<bool> FocusReports { get; } = [];

        protected override void Update() => Frames++;

        protected override void OnApplicationQuit() => Quits++;

        protected override void OnApplicationFocus(bool hasFocus) => FocusReports.Add(hasFocus);
    }

    [WindowFact]
    public void The_frame_readout_is_off_until_asked_for_and_then_drawn_over_the_game()
    {
        using var host = Open();
        host.DrawListBuilder = (_, list) => Quad(list, new RectF(0, 0, 320, 240), s_blue);

        Assert.False(host.ShowsFrameOverlay);
        host.RunFrame();
        using (var off = Decode(Shot(host, "readout-off.png")))
        {
            // The blue background never counts as bright, so a bright pixel here could come only
            // from the readout.
            Assert.Equal(0, BrightPixels(off, 0, 0, 320, 40));
        }

        host.ShowsFrameOverlay = true;
        host.RunFrame();
        using var on = Decode(Shot(host, "readout-on.png"));
        // The readout appears in the top left corner, while the centre, checked next, still shows
        // the game.
        Assert.True(BrightPixels(on, 12, 12, 300, 32) > 50);
        AssertPixel(on, 160, 120, SKColors.Blue);
    }
}
