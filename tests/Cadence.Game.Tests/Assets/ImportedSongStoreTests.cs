/*
 * Checks the on-disk store of imported songs in a real temporary folder. Add writes a song's
 * bundle and lists it in both the catalog and the manifest, and Remove takes it out again. The
 * tests read the files back to see that the two agree, that ids are not reused, and that a failed
 * or cancelled write leaves the folder as it was. Entry and Bundle build the catalog row and the
 * packed bytes, which the tests pass with the same id.
 */
using Cadence.Engine.Timeline;
using Cadence.Game.Assets;

namespace Cadence.Game.Tests.Assets;

public sealed class ImportedSongStoreTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("cadence-store-");

    /// <summary>
    /// The subfolder is not created up front: the cancelled add is judged by whether it exists
    /// afterwards.
    /// </summary>
    private string Folder => Path.Combine(_root.FullName, ImportedSongPaths.FolderName);

    public void Dispose() => _root.Delete(recursive: true);

    private static ImportedSongEntry Entry(int id) => new(id, "Song " + id, 3, 120, 40, 1, 0, "song.wav", DateTimeOffset.UnixEpoch);

    private static byte[] Bundle(int id)
    {
        // The content is minimal: 48,000 × 2 zero samples and one chart event, at sample 48,000.
        var chart = new Chart(48_000, [new ChartTrack(Chart.MusicTrackId(id), [new ChartEvent(48_000, ChartPayload.FromInt(0))])]);
        var song = new ImportedSongData("Song", 48_000, new float[48_000 * 2], 1, 120, chart, 1, 0);
        return ImportedSongStore.Pack(id, song, CancellationToken.None);
    }

    /// <summary>
    /// Imported ids start at 1001 even when few songs are shipped: a highest id of 12 gives 1001,
    /// while 2000 gives 2001.
    /// </summary>
    [Theory]
    [InlineData(12, 1001)]
    [InlineData(2000, 2001)]
    public void A_fresh_folder_gives_the_first_id_above_every_shipped_one(int highestShipped, int expected) =>
        Assert.Equal(expected, new ImportedSongStore(Folder).NextId(highestShipped));

    [Fact]
    public void An_added_song_is_in_the_catalog_and_the_manifest_and_its_id_stays_used_after_removal()
    {
        var store = new ImportedSongStore(Folder);
        store.Add(Entry(1001), Bundle(1001));
        store.Add(Entry(1002), Bundle(1002));

        var tables = Engine.Bundles.ManifestTables.ReadFile(Path.Combine(Folder, Engine.Bundles.ManifestTables.BundleName));
        Assert.Equal("song1002.ab", tables.BundleOfPath[ImportedSongPaths.ChartPath(1002)]);
        Assert.Equal([1001, 1002], store.Read().Songs.Select(s => s.Id));

        Assert.True(store.Remove(1002));
        Assert.False(store.Remove(1002));
        // A removed id stays spent. With 1002 gone from the catalog the next id is still 1003, and
        // adding 1002 again throws below.
        Assert.Equal(1003, store.NextId(12));
        Assert.DoesNotContain(ImportedSongPaths.ChartPath(1002), Engine.Bundles.ManifestTables.ReadFile(Path.Combine(Folder, Engine.Bundles.ManifestTables.BundleName)).Paths);
        Assert.Throws<InvalidOperationException>(() => store.Add(Entry(1002), Bundle(1002)));
    }

    [Fact]
    public void A_write_that_fails_half_way_takes_back_what_it_wrote()
    {
        var store = new ImportedSongStore(Folder);
        store.Add(Entry(1001), Bundle(1001));
        // Names and contents are taken as sorted pairs of strings, which compare by value, so
        // equal lists mean the same files byte for byte. Sorting is needed because GetFiles
        // promises no order.
        var before = Directory.GetFiles(Folder).Order(StringComparer.Ordinal).Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToList();

        // The catalog cannot be replaced: a folder stands where its temporary file goes.
        Directory.CreateDirectory(Path.Combine(Folder, ImportedSongPaths.CatalogFile + ".tmp"));
        Assert.ThrowsAny<IOException>(() => store.Add(Entry(1002), Bundle(1002)));
        Directory.Delete(Path.Combine(Folder, ImportedSongPaths.CatalogFile + ".tmp"));

        Assert.Equal(before, Directory.GetFiles(Folder).Order(StringComparer.Ordinal).Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f)))).ToList());
    }

    [Fact]
    public void A_cancelled_first_add_leaves_no_folder_behind()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        // Bundle packs with a token of its own, so the cancellation can only come from Add.
        // ThrowsAny also accepts derived exceptions.
        Assert.ThrowsAny<OperationCanceledException>(() => new ImportedSongStore(Folder).Add(Entry(1001), Bundle(1001), cancel.Token));
        Assert.False(Directory.Exists(Folder));
    }

    /// <summary>
    /// Three kinds of damage: JSON without the expected fields, a song with nothing but an id, and
    /// text that is no JSON. Each must surface as the same exception type, naming the catalog file.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"nextId\": 1001, \"songs\": [{\"id\": 1001}]}")]
    [InlineData("not json")]
    public void A_damaged_catalog_is_refused_with_its_name(string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, ImportedSongPaths.CatalogFile), text);

        var error = Assert.Throws<InvalidDataException>(() => new ImportedSongStore(Folder).Read());
        Assert.Contains(ImportedSongPaths.CatalogFile, error.Message, StringComparison.Ordinal);
    }
}
