/*
 * Feeds AudioItemsConfig.Parse damaged item lists and checks that each is refused as
 * InvalidDataException with a message containing the expected text.
 */
using System.Text;
using Cadence.Game.Audio;

namespace Cadence.Game.Tests.Audio;

public sealed class AudioItemsConfigTests
{
    /// <summary>
    /// In raw strings the surrogate escapes stay plain ASCII, so the bytes are valid UTF-8 and the
    /// lone surrogate appears only when the JSON is decoded.
    /// </summary>
    [Theory]
    [InlineData("""[{"id": "\ud800", "path": "a.ogg", "category": "Sound"}]""", "\"id\" is not valid text")]
    [InlineData("""[{"id": "hit", "path": "a\udc00.ogg", "category": "Sound"}]""", "\"path\" is not valid text")]
    [InlineData("""[{"id": "hit", "path": "a.ogg", "category": "Sound"}, {"id": "hit", "path": "b.ogg", "category": "Sound"}]""", "listed twice")]
    [InlineData("""[{"id": "hit", "path": "a.ogg", "category": "Noise"}]""", "use 'Music' or 'Sound'")]
    public void Damaged_entries_are_bad_data_naming_the_field(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioItemsConfig.Parse(Encoding.UTF8.GetBytes(json), "audio.json"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
