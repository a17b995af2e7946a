/*
 * Runs the command line in-process through ContentCommandLine.Run, capturing its output and errors
 * in two string writers and checking exit codes, text and files. The tests of list, sheet and a
 * repeated build first build into the same temporary folder, since each needs an earlier build's
 * output. xUnit creates a new instance for each test case, so folder and writers start empty every
 * time.
 */
using Cadence.Content.Cli;

namespace Cadence.Content.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases carry this marker and the test swaps in
    /// the real folder path at run time.
    /// </summary>
    private const string Out = "{out}";
    private readonly TempFolder _output = new();
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public void Dispose()
    {
        _output.Dispose();
        _stdout.Dispose();
        _stderr.Dispose();
    }

    [Fact]
    public void Build_then_list_prints_every_asset_path_written_one_a_line_sorted()
    {
        Assert.Equal(0, Run("build", "--out", _output.Path, "--scale", "0.25"));
        // Drops what the build printed, so that only the output of list is compared below.
        _stdout.GetStringBuilder().Clear();

        Assert.Equal(0, Run("list", "--out", _output.Path));

        // Splitting on the line feed and trimming the carriage return gives the same lines on
        // Windows and Unix.
        var lines = _stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        var written = Directory.EnumerateFiles(_output["Assets"], "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_output.Path, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(written, lines);
        // The error writer was not cleared, so this covers the build as well as the list.
        Assert.Equal(string.Empty, _stderr.ToString());
    }

    [Fact]
    public void A_second_build_says_it_is_up_to_date()
    {
        Run("build", "--out", _output.Path, "--scale", "0.25");
        _stdout.GetStringBuilder().Clear();

        Assert.Equal(0, Run("build", "--out", _output.Path, "--scale", "0.25"));

        Assert.Contains("up to date", _stdout.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Sheet_lays_every_built_picture_out_on_one_page()
    {
        Run("build", "--out", _output.Path, "--scale", "0.25");
        var sheet = Path.Combine(_output.Path, "review", "sheet.png");

        Assert.Equal(0, Run("sheet", "--out", _output.Path, "--to", sheet));

        using var page = Pixels.Decode(sheet);
        Assert.True(page.Width > 1000 && page.Height > 1000, $"the sheet is only {page.Width}×{page.Height}");
    }

    /// <summary>
    /// Arguments that cannot be understood give UsageError, while well-formed ones the work itself
    /// rejects give Failure: "lots" is no number, but 9 is a number the builder refuses. The first
    /// case passes no arguments at all.
    /// </summary>
    [Theory]
    [InlineData(ContentCommandLine.UsageError)]
    [InlineData(ContentCommandLine.UsageError, "build")]
    [InlineData(ContentCommandLine.UsageError, "paint", "--out", Out)]
    [InlineData(ContentCommandLine.UsageError, "build", "--out", Out, "--scale", "lots")]
    [InlineData(ContentCommandLine.Failure, "build", "--out", Out, "--scale", "9")]
    [InlineData(ContentCommandLine.Failure, "build", "--out", Out, "--font", "No Such Family Anywhere")]
    [InlineData(ContentCommandLine.Failure, "list", "--out", Out)]
    [InlineData(ContentCommandLine.Failure, "sheet", "--out", Out, "--to", Out + "/sheet.png")]
    public void A_mistake_is_one_clear_line_and_a_non_zero_exit(int expected, params string[] args)
    {
        var code = Run(args.Select(a => a.Replace(Out, _output.Path, StringComparison.Ordinal)).ToArray());

        var message = _stderr.ToString();
        // The exit code is checked with the error text in the message, so a wrong code shows what
        // was printed.
        Assert.True(expected == code, $"exited {code}, not {expected}: {message}");
        Assert.StartsWith("cadence-content: error: ", message, StringComparison.Ordinal);
        Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private int Run(params string[] args) => ContentCommandLine.Run(args, _stdout, _stderr);
}
