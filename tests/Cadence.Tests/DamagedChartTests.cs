/*
 * Patches a copy of the built program so that one shipped chart is damaged, then runs that copy as
 * separate processes and checks how the commands report it. xUnit creates the DamagedProgram
 * fixture once and hands it to each test's constructor, so the copying and patching happen once.
 * Tests only run the copy; what they write goes to a data folder of their own.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Cadence.Cli;

namespace Cadence.Tests;

/// <summary>
/// A copy of the built game whose shipped chart of song 1 holds a key written as a lone surrogate
/// escape (valid JSON, but no .NET string): the commands that read it, each as its own process.
/// </summary>
public sealed class DamagedChartTests : IClassFixture<DamagedChartTests.DamagedProgram>, IDisposable
{
    private readonly DamagedProgram _program;
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-damaged-chart-");

    public DamagedChartTests(DamagedProgram program) => _program = program;

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void Exporting_the_chart_is_one_line_naming_what_is_wrong_and_a_failure()
    {
        var (code, output, error) = _program.Run("export-chart", "--song", "1", "--data-dir", _data.FullName);

        Assert.Equal(CadenceCommandLine.Failure, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cadence: song 1 has no chart at \"Assets/DadevArov/Sound/music1.asset\"", line, StringComparison.Ordinal);
        Assert.Contains("holds a key that is not valid text", line, StringComparison.Ordinal);
        // Nothing may reach standard output, where a caller would take it for part of an exported
        // chart.
        Assert.Empty(output);
    }

    [Fact]
    public void Playing_the_song_logs_the_chart_once_and_plays_it_as_any_song_without_a_chart()
    {
        var (code, output, error) = _program.Run("play", "--headless", "--song", "1", "--autoplay", "perfect", "--data-dir", _data.FullName);

        // The error text is the assertion's message, so a failing run explains itself in the test
        // report.
        Assert.True(code == 0, error);
        Assert.Contains("song 1, character 1:", output, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(_data.FullName, "cadence.log"));
        // Single is the point of the check: the bad chart must be logged once, not each time
        // something asks for it.
        var chart = Assert.Single(log, l => l.Contains("chart entry \"Assets/DadevArov/Sound/music1.asset\" is not a chart this game reads", StringComparison.Ordinal));
        Assert.Contains("[Error]", chart, StringComparison.Ordinal);
        Assert.DoesNotContain(log, l => l.Contains("[Exception]", StringComparison.Ordinal) || l.Contains("InvalidOperationException", StringComparison.Ordinal));
    }

    /// <summary>The built program copied once for the class, with song 1's chart damaged inside its bundle and the bundle's checksum made right again.</summary>
    public sealed class DamagedProgram : IDisposable
    {
        private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

        private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-damaged-program-");

        public DamagedProgram()
        {
            // Copies the whole test output folder, which holds cadence.dll and its content, so the
            // damage never touches the files other tests use.
            Copy(new DirectoryInfo(AppContext.BaseDirectory), _folder);
            var bundle = Path.Combine(_folder.FullName, "StreamingAssets", "AssetBundle", "Android", "sound.ab");
            var bytes = File.ReadAllBytes(bundle);

            // The first event of the first chart (song 1's) gains a key before "start", in as many bytes as the layout's white space gave up.
            var original = "{\n          \"start\""u8;
            // Both texts are 19 bytes. The brace, newline and ten spaces before "start" take 12,
            // and so do the brace, the quoted six-character escape, the colon, the zero and the
            // comma. The doubled backslash keeps the escape as text for the JSON reader to meet.
            var damaged = "{\"\\ud800\":0,\"start\""u8;
            var at = bytes.AsSpan().IndexOf(original);
            // Equal length keeps everything after the patch at its old offset, so no size or
            // position stored in the bundle has to change.
            Assert.True(at > 0 && original.Length == damaged.Length, "the shipped charts are not laid out as this test expects");
            // The 200 bytes before the match must name music1, which proves that the first match
            // belongs to song 1 and not to another chart.
            Assert.Contains("\"id\": \"music1\"", Encoding.UTF8.GetString(bytes, at - 200, 200), StringComparison.Ordinal);
            damaged.CopyTo(bytes.AsSpan(at));

            // The header's CRC-32C of everything after it, 8 leading bytes in.
            const int data = 8;
            // With data at 8, the checksum is stored at byte 32 and covers everything from byte
            // 36. It is computed after the patch; a stale value would let the bundle be refused
            // before its chart was ever read.
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(data + 24), Crc32C(bytes.AsSpan(data + 28)));
            File.WriteAllBytes(bundle, bytes);
        }

        /// <summary>
        /// Runs the damaged copy through dotnet and returns its exit code with all it printed.
        /// </summary>
        public (int Code, string Output, string Error) Run(params string[] arguments)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(_folder.FullName, "cadence.dll"));
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            // Both streams are read while the process runs. Waiting for the exit first could hang,
            // because a process blocks once a pipe nobody reads is full.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(Deadline), $"the game did not exit in {Deadline.TotalSeconds} s");
            process.WaitForExit();
            // Result waits until each reader has reached the end of its stream, so the texts are
            // complete.
            return (process.ExitCode, output.Result, error.Result);
        }

        public void Dispose() => _folder.Delete(recursive: true);

        /// <summary>
        /// Copies files first and then each subfolder in turn; the target folder must already exist
        /// and hold no file of the same name.
        /// </summary>
        private static void Copy(DirectoryInfo from, DirectoryInfo to)
        {
            foreach (var file in from.EnumerateFiles())
            {
                file.CopyTo(Path.Combine(to.FullName, file.Name));
            }

            foreach (var folder in from.EnumerateDirectories())
            {
                Copy(folder, to.CreateSubdirectory(folder.Name));
            }
        }

        private static uint Crc32C(ReadOnlySpan<byte> bytes)
        {
            // CRC-32C starts from all ones and ends with the bits inverted. BitOperations.Crc32C
            // does only the step for one byte, so both ends are done here; no bytes at all give 0.
            var crc = 0xFFFFFFFFu;
            foreach (var b in bytes)
            {
                crc = BitOperations.Crc32C(crc, b);
            }

            return ~crc;
        }
    }
}
