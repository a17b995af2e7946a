/*
 * Writes starting inputs for the fuzz targets as files under output/target/name, all of them
 * through Put. WriteAll first sets two pieces of static engine state, the log sinks and the
 * default bundle components, then runs one writer per kind of input. Settings, layouts and tables
 * come from the repository, while the manifest, bundles and charts come from the built bundle
 * folder. Stores are written to the scratch folder and read back, and audio is synthesised in
 * memory. Apart from that static state the writers share nothing, so their order among themselves
 * does not matter.
 */
using System.Text;
using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Storage;
using Cadence.Engine.Timeline;
using Cadence.Game.Assets;

namespace Cadence.Fuzz;

/// <summary>
/// Writes a seed corpus per target from what the game ships: its settings file, the built bundles,
/// the manifest tables, charts, layouts and tables. Small files make a faster start, so where the
/// game ships many, the smallest few are taken. Stores and audio clips are made through the
/// engine's own writers, as the game makes them: a game writes its save and preferences at run time
/// and ships no copy, and its songs are megabytes long.
/// </summary>
internal sealed class SeedWriter(string repository, string streamingAssets, string output)
{
    private const int LayoutSeeds = 24;
    private const int ChartSeeds = 4;

    private string BundleFolder => Path.Combine(streamingAssets, "AssetBundle", "Android");

    public void WriteAll()
    {
        // Looking through every bundle for charts logs each asset that is not one.
        Cadence.Engine.Diagnostics.Log.SetSinks();
        // Static state, so it has to be set before WriteManifest opens the first bundle.
        // BundleTarget sets the same registry for its own reads.
        AssetBundle.DefaultComponents = GameComponents.Registry;
        WriteSettings();
        WriteStores();
        WriteManifest();
        WriteBundles();
        WriteCharts();
        WriteLayouts();
        WriteAudio();
        WriteTables();
    }

    private void WriteSettings()
    {
        Put("settings", "shipped.json", File.ReadAllBytes(Path.Combine(repository, "src", "Cadence", "settings.json")));
        Put("settings", "empty-object.json", "{}"u8);
        Put("settings", "keys.json", """{"runMode":"Release","tapKeys":["Space","Z","X"],"pauseKey":"Escape","adSimulation":{"fillRate":0.5,"seed":3}}"""u8);
    }

    private void WriteStores()
    {
        // The stores write to a path, not to memory, so each is saved here and its bytes are read
        // back as the seed.
        var scratch = Path.Combine(Scratch.Folder, "stores");
        Directory.CreateDirectory(scratch);

        var savePath = Path.Combine(scratch, "GlobleData.ksf");
        var save = new SaveFile(savePath, new SaveFileSettings { Indented = true });
        // The values below cover different kinds on purpose: integers, lists, text beyond ASCII,
        // float, double, bool, a dictionary, and a long too large for an int.
        save.Set("SavePlayNum", 3);
        save.Set("SaveChooseRoleId", 1);
        save.Set("SaveUnlockMusicList", new List<int> { 1, 4 });
        save.Set("SaveUnlockRoleList", new List<int> { 1 });
        save.Set("SaveName", "Player ✦ 名前");
        save.Set("SaveBest", 98.5f);
        save.Set("SaveLast", 1.25);
        save.Set("SaveSeen", true);
        save.Set("SaveSince", 1_700_000_000_000L);
        save.Set("SaveScores", new Dictionary<string, int> { ["1"] = 1200, ["4"] = 88 });
        save.Save();
        Put("save", "game.ksf", File.ReadAllBytes(savePath));

        // The counterpart to the store above: a single key, written without indentation.
        var small = new SaveFile(Path.Combine(scratch, "small.ksf"), new SaveFileSettings { Indented = false });
        small.Set("SavePlayNum", 0);
        small.Save();
        Put("save", "small.ksf", File.ReadAllBytes(small.Path));

        var preferencesPath = Path.Combine(scratch, PreferenceStore.FileName);
        // The store is flushed and then disposed at the end of this block, before its file is read
        // back below.
        using (var preferences = new PreferenceStore(preferencesPath))
        {
            preferences.SetFloat("Music", 0.8f);
            preferences.SetFloat("Sound", 1f);
            preferences.SetInt("Language", 3);
            preferences.SetString("TapKeys", "Space,Z,X");
            preferences.Flush();
        }

        Put("preferences", "preferences.json", File.ReadAllBytes(preferencesPath));
        Directory.Delete(scratch, recursive: true);
    }

    private void WriteManifest()
    {
        var bundle = AssetBundle.Open(Path.Combine(BundleFolder, ManifestTables.BundleName), BundleWriter.GameOffset);
        // ToArray gives each table its own copy, so the bytes do not depend on the bundle, which
        // is unloaded at the end. A missing table stops the run with InvalidDataException.
        byte[] Table(string name) => bundle.LoadAsset<TextAsset>(name)?.Bytes.ToArray() ?? throw new InvalidDataException($"manifest.ab has no {name}");
        var resource = Table(ManifestTables.ResourceAssetName);
        var bundles = Table(ManifestTables.BundleAssetName);
        var dependency = Table(ManifestTables.DependencyAssetName);
        Put("manifest", "shipped.bin", Targets.ManifestTarget.Frame(resource, bundles, dependency));

        // The same tables cut down to a few paths, so that most mutations land on something that matters.
        var tables = ManifestTables.Read(resource, bundles, dependency);
        var kept = tables.Paths.Take(6).ToHashSet(StringComparer.Ordinal);
        // All three tables are cut to the same kept paths, so they still agree with each other. A
        // bundle that holds two of the kept paths stays with just those two, and one that holds
        // none is dropped. A kept path's dependency record stays even when its list becomes empty.
        var small = new ManifestTables(
            tables.Paths.Where(kept.Contains),
            tables.Bundles.Select(record => record with { Paths = [.. record.Paths.Where(kept.Contains)] }).Where(record => record.Paths.Count > 0),
            tables.Dependencies.Where(record => kept.Contains(record.Path)).Select(record => record with { Dependencies = [.. record.Dependencies.Where(kept.Contains)] }));
        Put("manifest", "small.bin", Targets.ManifestTarget.Frame(small.WriteResourceTable(), small.WriteBundleTable(), small.WriteDependencyTable()));
        bundle.Unload(true);
    }

    private void WriteBundles()
    {
        // Bundles of up to 32,768 bytes qualify, and the eight smallest of them are taken.
        var files = new DirectoryInfo(BundleFolder).GetFiles("*.ab")
            .Where(file => file.Length <= 32 << 10)
            .OrderBy(file => file.Length)
            .Take(8);
        foreach (var file in files)
        {
            Put("bundle", file.Name, File.ReadAllBytes(file.FullName));
        }

        // The platform manifest bundle is kept without the leading bytes; the target reads at the game's offset.
        var platform = File.ReadAllBytes(Path.Combine(BundleFolder, "Android"));
        Put("bundle", "Android.ab", [.. new byte[BundleWriter.GameOffset], .. platform]);
    }

    private void WriteCharts()
    {
        // Charts are gathered from every bundle first, because the smallest ones are known only
        // once all have been looked at.
        var charts = new List<(string Name, byte[] Bytes)>();
        foreach (var file in Directory.GetFiles(BundleFolder, "*.ab"))
        {
            var bundle = AssetBundle.Open(file, BundleWriter.GameOffset);
            foreach (var name in bundle.GetAllAssetNames())
            {
                // Loading as Chart shows that the asset decodes as one; loading the same name as
                // TextAsset then gives the raw file bytes, which are what ChartTarget reads.
                if (bundle.LoadAsset<Chart>(name) is not null && bundle.LoadAsset<TextAsset>(name) is { } text)
                {
                    charts.Add((name, text.Bytes.ToArray()));
                }
            }

            bundle.Unload(true);
        }

        foreach (var (name, bytes) in charts.OrderBy(chart => chart.Bytes.Length).Take(ChartSeeds))
        {
            Put("chart", Path.GetFileName(name), bytes);
        }
    }

    private void WriteLayouts()
    {
        var layouts = new DirectoryInfo(Path.Combine(repository, "content")).GetFiles("*.layout.json", SearchOption.AllDirectories)
            .OrderBy(file => file.Length)
            .Take(LayoutSeeds);
        foreach (var file in layouts)
        {
            Put("layout", file.Name, File.ReadAllBytes(file.FullName));
        }
    }

    private void WriteAudio()
    {
        Put("audio", "tone-stereo.opus", CompressedAudio.Encode(Tone(48_000, 2, 0.06), 48_000, 2, 64_000));
        Put("audio", "tone-mono.opus", CompressedAudio.Encode(Tone(24_000, 1, 0.02), 24_000, 1, 16_000));
        // No samples at all: the zero-length case of a compressed clip.
        Put("audio", "silent.opus", CompressedAudio.Encode([], 48_000, 2));
        using var wav = new MemoryStream();
        WavWriter.Write16(wav, Tone(22_050, 1, 0.005), 22_050, 1);
        Put("audio", "tick.wav", wav.ToArray());
        // Empties the stream and brings its position back to 0; otherwise the second WAV would be
        // appended to the first.
        wav.SetLength(0);
        WavWriter.Write16(wav, Tone(44_100, 2, 0.002), 44_100, 2);
        Put("audio", "tick-stereo.wav", wav.ToArray());
    }

    /// <summary>
    /// Makes a 440 Hz sine at half amplitude, with the channels interleaved.
    /// </summary>
    private static float[] Tone(int sampleRate, int channels, double seconds)
    {
        // A part frame is dropped: 22,050 Hz for 0.005 s is 110.25, which gives 110 frames.
        var frames = (int)(sampleRate * seconds);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // The integer division turns a sample index into its frame index, so all channels of a
            // frame get the same value: in stereo, samples 6 and 7 both belong to frame 3.
            // Removing the parentheses would change the tone.
            samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * (i / channels) / sampleRate);
        }

        return samples;
    }

    private void WriteTables()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(repository, "content", "Tables"), "*.json"))
        {
            var bytes = File.ReadAllBytes(file);
            // Tables of up to 4,096 bytes are copied unchanged.
            if (bytes.Length <= 4 << 10)
            {
                Put("tables", Path.GetFileName(file), bytes);
            }
            else
            {
                // Long tables are the same row many times over: their first rows carry every field.
                Put("tables", Path.GetFileName(file), FirstRows(bytes, 3));
            }
        }
    }

    /// <summary>
    /// The root must be a JSON array, or EnumerateArray throws. Rows keep their source text through
    /// GetRawText, and a table with fewer rows than asked for keeps them all. The query is lazy and
    /// reads from the document, so it must be joined before the document is disposed on return.
    /// </summary>
    private static byte[] FirstRows(byte[] table, int rows)
    {
        using var document = System.Text.Json.JsonDocument.Parse(table, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var kept = document.RootElement.EnumerateArray().Take(rows).Select(row => row.GetRawText());
        return Encoding.UTF8.GetBytes($"[\n{string.Join(",\n", kept)}\n]\n");
    }

    /// <summary>
    /// Creates the target's folder when needed. An existing file of the same name is overwritten,
    /// so when two seeds of one target share a file name, the later one remains.
    /// </summary>
    private void Put(string target, string name, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.Combine(output, target);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }
}
