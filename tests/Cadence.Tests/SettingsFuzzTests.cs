using System.Text;
using Cadence.Settings;

namespace Cadence.Tests;

/// <summary>
/// Damages the shipped settings file at random, the same way every run, and asks the loader for
/// settings: whatever the damage, the answer is settings or the loader's own error, never another
/// exception that would end the process with a stack trace.
/// </summary>
public sealed class SettingsFuzzTests : IDisposable
{
    private const int Rounds = 4000;

    // Pieces a hand edit or a bad copy tends to leave: stray syntax, odd numbers, nulls, escapes of
    // half a surrogate pair, raw bytes that are not UTF-8, and keys that already exist.
    private static readonly byte[][] s_pieces =
    [
        .. new[]
        {
            "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-0", "1e400", "-1e400", "2147483648", "0.5", "NaN",
            "\\ud800", "\\udc00", "\"\\ud83d\"", "\"\\ud800\":0,", "\"runMode\":\"Release\",", "\"tapKeys\":null,",
            "\"adSimulation\":{\"seed\":1e300},", "\"pauseKeys\":[null],", "/*", "*/", "//", "\\", "\u0000", "\u00e9", "\ud83d\ude00",
        }.Select(Encoding.UTF8.GetBytes),
        [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0xFE, 0xFF],
    ];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-settings-fuzz-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mutated_shipped_files_give_settings_or_the_loaders_error(bool inDataDirectory)
    {
        var original = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName));
        var random = new Random(inDataDirectory ? 20261226 : 15);
        var shipped = Path.Combine(_folder.FullName, "shipped.json");
        var player = Path.Combine(_folder.FullName, "player.json");
        File.WriteAllBytes(shipped, original);
        var (loaded, refused) = (0, 0);
        for (var round = 0; round < Rounds; round++)
        {
            var damaged = Mutate(original, random);
            File.WriteAllBytes(inDataDirectory ? player : shipped, damaged);
            try
            {
                _ = SettingsLoader.Load(shipped, player);
                loaded++;
            }
            catch (SettingsException exception)
            {
                Assert.DoesNotContain('\n', exception.Message);
                refused++;
            }
            catch (Exception exception)
            {
                Assert.Fail($"Round {round}: {exception.GetType().Name} for {Convert.ToBase64String(damaged)}: {exception.Message}");
            }
        }

        // Both answers must come up, or the damage is not reaching the loader's checks at all.
        Assert.True(loaded > Rounds / 50 && refused > Rounds / 2, $"{loaded} loaded, {refused} refused");
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0 when at < bytes.Count:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    bytes.InsertRange(at, s_pieces[random.Next(s_pieces.Length)]);
                    break;
                case 3 when at < bytes.Count:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                    break;
                case 4:
                    DuplicateALine(bytes, random);
                    break;
                default:
                    ReplaceAValue(bytes, random);
                    break;
            }
        }

        return [.. bytes];
    }

    // A line of the shipped file holds one key and its value, so a copy of it is a duplicated key.
    private static void DuplicateALine(List<byte> bytes, Random random)
    {
        if (bytes.Count == 0)
        {
            return;
        }

        var starts = Enumerable.Range(0, bytes.Count).Where(i => i == 0 || bytes[i - 1] == '\n').ToList();
        var start = starts[random.Next(starts.Count)];
        var end = bytes.IndexOf((byte)'\n', start);
        var line = bytes.GetRange(start, (end < 0 ? bytes.Count : end + 1) - start);
        bytes.InsertRange(start, line);
    }

    // A value swapped for one of another kind (or null) keeps the file valid JSON, so that the
    // damage reaches the settings' own checks rather than the parser's.
    private static void ReplaceAValue(List<byte> bytes, Random random)
    {
        var colons = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] == ':').ToList();
        if (colons.Count == 0)
        {
            return;
        }

        var at = colons[random.Next(colons.Count)] + 1;
        var end = at;
        while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'\n' or (byte)'}'))
        {
            end++;
        }

        string[] values = ["null", "0", "-1", "1e400", "true", "\"\"", "\"Space\"", "[]", "[null]", "{}", "\"\\ud800\"", "[\"Space\",\"Space\"]"];
        bytes.RemoveRange(at, end - at);
        bytes.InsertRange(at, Encoding.UTF8.GetBytes(values[random.Next(values.Length)]));
    }
}
