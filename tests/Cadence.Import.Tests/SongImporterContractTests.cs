/*
 * Checks that plain text handed over as a stream raises an ImportException whose single-line
 * message contains the file name it was given.
 */
namespace Cadence.Import.Tests;

public sealed class SongImporterContractTests
{
    [Fact]
    public void A_stream_of_text_is_refused_with_one_line_naming_the_file()
    {
        using var stream = new MemoryStream("hello, this is not a song"u8.ToArray());
        var error = Assert.Throws<ImportException>(() => SongImporter.Import(stream, "notes.txt", new ImportOptions(), null, CancellationToken.None));
        Assert.Contains("notes.txt", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }
}
