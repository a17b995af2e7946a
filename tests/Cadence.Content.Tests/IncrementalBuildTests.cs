/*
 * Checks what a repeated build rewrites, restores, removes or refuses. Most tests build once at
 * low density, set every file's write time to a date long past, change one thing and build again.
 * The second result then tells what the builder claims to have done, while the write times,
 * contents and presence of the files show what it did. The ageing has to come between the two
 * builds, since a file written moments earlier could otherwise look the same as one rewritten.
 */
namespace Cadence.Content.Tests;

public sealed class IncrementalBuildTests : IDisposable
{
    // A low density keeps these builds quick; what is tested does not depend on it.
    private static readonly ContentBuildOptions s_quick = new() { Scale = 0.25f };
    /// <summary>
    /// A marker time that no real write would produce: a file still carrying it has not been
    /// rewritten since AgeEveryFile.
    /// </summary>
    private static readonly DateTime s_longAgo = new(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
    private readonly TempFolder _output = new();
    private readonly TempFolder _sources = new();

    public void Dispose()
    {
        _output.Dispose();
        _sources.Dispose();
    }

    [Fact]
    public void A_second_build_with_the_same_inputs_rewrites_nothing()
    {
        ContentBuilder.Build(_output.Path, s_quick);
        AgeEveryFile();

        var again = ContentBuilder.Build(_output.Path, s_quick);

        Assert.True(again.UpToDate);
        Assert.Empty(again.Rewritten);
        // Covers the stamp and the manifest as well as the assets, because EveryFile walks the
        // whole output folder.
        Assert.All(EveryFile(), file => Assert.Equal(s_longAgo, File.GetLastWriteTimeUtc(file)));
    }

    [Fact]
    public void A_changed_option_rebuilds_the_pictures_it_changes()
    {
        var first = ContentBuilder.Build(_output.Path, s_quick);
        AgeEveryFile();

        // The with expression makes a copy, so the options shared by all tests stay at 0.25.
        var denser = ContentBuilder.Build(_output.Path, s_quick with { Scale = 0.5f });

        Assert.False(denser.UpToDate);
        Assert.NotEqual(first.Stamp, denser.Stamp);
        Assert.Contains("Assets/DadevArov/Sprites/Loading/bg.png", denser.Rewritten);
        Assert.Contains("content.stamp", denser.Rewritten);
        Assert.NotEqual(s_longAgo, File.GetLastWriteTimeUtc(_output["Assets/DadevArov/Sprites/Loading/bg.png"]));
        using var background = Pixels.Decode(_output["Assets/DadevArov/Sprites/Loading/bg.png"]);
        // Half of the 1920 by 1080 that ExpectedPictures lists for this background.
        Assert.Equal((960, 540), (background.Width, background.Height));
        Assert.Contains("\"pixelsPerUnit\":0.5", File.ReadAllText(_output["Assets/DadevArov/Sprites/UI/panel.png.sprite.json"]));
    }

    [Fact]
    public void A_changed_source_file_renews_the_stamp_but_leaves_unchanged_pictures_alone()
    {
        // The file is no picture and changes none, yet its content is expected to count towards
        // the stamp.
        File.WriteAllText(_sources["notes.txt"], "first");
        var options = s_quick with { ContentDirectory = _sources.Path };
        var first = ContentBuilder.Build(_output.Path, options);
        AgeEveryFile();

        File.WriteAllText(_sources["notes.txt"], "second");
        var second = ContentBuilder.Build(_output.Path, options);

        Assert.False(second.UpToDate);
        Assert.NotEqual(first.Stamp, second.Stamp);
        // An exact list: new inputs that lead to identical pictures may report only the stamp as
        // rewritten.
        Assert.Equal(["content.stamp"], second.Rewritten);
        Assert.Equal(s_longAgo, File.GetLastWriteTimeUtc(_output["Assets/DadevArov/Sprites/Loading/icon.png"]));
    }

    [Theory]
    [InlineData("delete")]
    [InlineData("damage")]
    public void A_lost_or_damaged_picture_is_restored_and_only_it(string harm)
    {
        const string Star = "Assets/DadevArov/Sprites/UI/star.png";
        var first = ContentBuilder.Build(_output.Path, s_quick);
        var original = File.ReadAllBytes(_output[Star]);
        AgeEveryFile();
        if (harm == "delete")
        {
            File.Delete(_output[Star]);
        }
        else
        {
            // Three bytes differ from the picture in length as well as in content, so a check of
            // either would notice the damage.
            File.WriteAllBytes(_output[Star], [1, 2, 3]);
        }

        var repaired = ContentBuilder.Build(_output.Path, s_quick);

        Assert.False(repaired.UpToDate);
        Assert.Equal([Star], repaired.Rewritten);
        Assert.Equal(original, File.ReadAllBytes(_output[Star]));
        // The repaired build must list the same assets as the first, not just the one it restored.
        Assert.Equal(first.Assets, repaired.Assets);
    }

    [Fact]
    public void Assets_the_build_no_longer_makes_are_removed_and_foreign_files_are_left_alone()
    {
        const string Stale = "Assets/DadevArov/Sprites/Old/gone.png";
        ContentBuilder.Build(_output.Path, s_quick);
        Directory.CreateDirectory(Path.GetDirectoryName(_output[Stale])!);
        File.WriteAllBytes(_output[Stale], [9]);
        File.WriteAllText(_output["readme.txt"], "not the builder's");
        var manifest = File.ReadAllText(_output["content-manifest.json"]);
        // Makes the manifest claim the stale file, as though an earlier build had written it; that
        // claim is what sets it apart from readme.txt. The search text must match the manifest's
        // spacing exactly. Replace would otherwise change nothing and Removed would not hold the
        // stale path.
        File.WriteAllText(_output["content-manifest.json"], manifest.Replace("\"assets\": [", $"\"assets\": [ {{ \"path\": \"{Stale}\", \"size\": 1, \"sha256\": \"00\" }},", StringComparison.Ordinal));

        var rebuilt = ContentBuilder.Build(_output.Path, s_quick);

        Assert.Equal([Stale], rebuilt.Removed);
        Assert.False(File.Exists(_output[Stale]));
        // The folder held only the stale file, and once emptied it must go too.
        Assert.False(Directory.Exists(_output["Assets/DadevArov/Sprites/Old"]));
        Assert.True(File.Exists(_output["readme.txt"]));
        Assert.DoesNotContain(Stale, File.ReadAllText(_output["content-manifest.json"]), StringComparison.Ordinal);
    }

    [Fact]
    public void A_build_leaves_no_staging_folder_behind_and_sweeps_one_a_killed_build_left()
    {
        // Has a folder inside it, so sweeping it away takes a recursive delete.
        Directory.CreateDirectory(_output[".staging-left-by-a-killed-build/Assets"]);

        ContentBuilder.Build(_output.Path, s_quick);

        Assert.Empty(Directory.EnumerateDirectories(_output.Path, ".staging-*"));
    }

    [Fact]
    public void A_build_into_a_folder_another_build_holds_stops_with_a_clear_message()
    {
        // Opened with FileShare.None and kept open to the end of the test, which stands for a
        // build in progress.
        using var otherBuild = new FileStream(_output[".content.lock"], FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        // A zero timeout makes the build give up at once instead of waiting for a lock this test
        // never releases.
        var failure = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(_output.Path, s_quick with { LockTimeout = TimeSpan.Zero }));

        Assert.Contains("another content build", failure.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(_output["content-manifest.json"]));
    }

    /// <summary>
    /// Enumerated lazily, so each use sees the folder as it is at that moment.
    /// </summary>
    private IEnumerable<string> EveryFile() => Directory.EnumerateFiles(_output.Path, "*", SearchOption.AllDirectories);

    private void AgeEveryFile()
    {
        foreach (var file in EveryFile())
        {
            File.SetLastWriteTimeUtc(file, s_longAgo);
        }
    }
}
