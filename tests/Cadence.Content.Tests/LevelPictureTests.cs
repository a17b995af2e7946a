/*
 * Decodes pictures from the shared build and measures their pixels against limits the game's use
 * of them sets: clear edges, neutral greys under a tint, and warning notes that stand apart. The
 * small helpers at the end reduce a pixel or a bitmap to one number for those limits. One further
 * test reads the authored JSON in the repository and checks that each picture path it names was
 * built.
 */
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Cadence.Content.Tests;

/// <summary>The level's pictures hold up to what the game does with them: tints, a yellow stage, quick glances.</summary>
[Collection(BuiltContentCollection.Name)]
public sealed partial class LevelPictureTests(BuiltContent built)
{
    private const string Level = "Assets/DadevArov/UI/";

    [Theory]
    [MemberData(nameof(ExpectedPictures.FreeStanding), MemberType = typeof(ExpectedPictures))]
    public void Free_standing_level_pictures_fit_their_canvas(string path)
    {
        using var bitmap = Pixels.Decode(built.PathOf(path));

        // Up to 12 of 255 is allowed on the border, which lets a faint soft edge through but not a
        // shape cut off by the canvas.
        Assert.InRange(Pixels.MaxEdgeAlpha(bitmap), (byte)0, (byte)12);
        Assert.True(Pixels.VisibleColors(bitmap) > 1, $"{path} is blank or one flat colour");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Hit_shapes_are_white_and_light_grey_only_so_that_every_tint_shows_true(int shape)
    {
        using var bitmap = Pixels.Decode(built.PathOf(Level + $"Game/tuxing{shape}.png"));

        // Half-transparent and fainter pixels are skipped, so soft outlines do not count.
        var seen = bitmap.Pixels.Where(p => p.Alpha > 128).ToList();
        // Needed because Assert.All passes on an empty list, as a blank picture would give.
        Assert.NotEmpty(seen);
        // With the channels at most 6 apart and red at least 176, green and blue cannot fall below
        // 170.
        Assert.All(seen, p => Assert.True(Spread(p) <= 6 && p.Red >= 0xB0, $"tuxing{shape} has a pixel {p}"));
    }

    [Fact]
    public void The_stage_is_drawn_in_light_neutrals_that_the_yellow_tint_colours_evenly()
    {
        using var bitmap = Pixels.Decode(built.PathOf(Level + "Game/bg.png"));

        Assert.All(bitmap.Pixels, p => Assert.Equal(255, p.Alpha));
        Assert.True(bitmap.Pixels.Max(Spread) <= 40, "the stage has a strongly coloured pixel");
        Assert.InRange(bitmap.Pixels.Average(p => (p.Red + p.Green + p.Blue) / 3.0), 190, 255);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_forbidden_note_is_darker_and_redder_than_the_note_to_tap_beside_it(int id)
    {
        using var note = Pixels.Decode(built.PathOf(Level + $"Notes/note{id}.png"));
        using var bomb = Pixels.Decode(built.PathOf(Level + $"Notes/bomb{id}.png"));

        // The gap is 30 levels on the 0 to 255 scale, averaged over nearly opaque pixels.
        Assert.True(Brightness(bomb) < Brightness(note) - 30, $"bomb{id} is nearly as bright as note{id}");
        Assert.True(Redness(bomb) > 60, $"bomb{id} is not red enough to warn");
    }

    [Fact]
    public void Every_picture_a_layout_or_animation_names_is_one_the_build_writes()
    {
        var files = built.FilesUnderAssets();
        var authored = Path.Combine(RepositoryFolder(), "content", "Assets");
        // Searches the raw text instead of parsing it, so a path is found whatever property holds
        // it.
        var named = Directory.EnumerateFiles(authored, "*.json", SearchOption.AllDirectories)
            .SelectMany(f => PicturePath().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Picture: m.Value)))
            .ToList();

        // Guards the next check, which would pass without testing anything if no path were found.
        Assert.Contains(named, n => n.Picture.StartsWith(Level, StringComparison.Ordinal));
        Assert.All(named, n => Assert.True(files.Contains(n.Picture), $"{n.File} names {n.Picture}, which the build does not write"));
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds Cadence.slnx, so it works at any
    /// output depth but only inside a checkout.
    /// </summary>
    private static string RepositoryFolder()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Cadence.slnx")))
            {
                return directory.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Cadence.slnx.");
    }

    /// <summary>
    /// Largest channel minus smallest: 0 for pure grey, 20 for (200, 180, 190).
    /// </summary>
    private static int Spread(SKColor p) => Math.Max(p.Red, Math.Max(p.Green, p.Blue)) - Math.Min(p.Red, Math.Min(p.Green, p.Blue));

    /// <summary>
    /// Average throws on an empty sequence, so a picture without nearly opaque pixels fails here
    /// with an exception.
    /// </summary>
    private static double Brightness(SKBitmap bitmap) => bitmap.Pixels.Where(p => p.Alpha > 200).Average(p => (p.Red + p.Green + p.Blue) / 3.0);

    /// <summary>
    /// Red's lead over the stronger of the other two: (200, 60, 90) gives 110, and a greener or
    /// bluer pixel counts negative.
    /// </summary>
    private static double Redness(SKBitmap bitmap) => bitmap.Pixels.Where(p => p.Alpha > 200).Average(p => p.Red - (double)Math.Max(p.Green, p.Blue));

    /// <summary>
    /// Excluding quotes keeps a match inside one JSON string. A name such as
    /// Assets/a.png.sprite.json yields Assets/a.png.
    /// </summary>
    [GeneratedRegex("Assets/[^\"]+\\.png")]
    private static partial Regex PicturePath();
}
