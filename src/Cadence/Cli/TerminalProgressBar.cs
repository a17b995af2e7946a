using Cadence.Game.Assets;

namespace Cadence.Cli;

/// <summary>
/// The import's progress as one line redrawn in place on a terminal: the stage, a bar and the
/// percentage. Only used when standard error is a terminal, so logs and pipes never see it.
/// </summary>
internal sealed class TerminalProgressBar(TextWriter terminal) : IProgress<SongImportProgress>, IDisposable
{
    public const int Width = 30;

    private readonly Lock _gate = new();
    private string _last = "";
    private bool _done;

    public void Report(SongImportProgress value)
    {
        var line = Line(value);
        lock (_gate)
        {
            if (_done || line == _last)
            {
                return;
            }

            _last = line;
            terminal.Write("\r" + line);
            terminal.Flush();
        }
    }

    /// <summary>The line for <paramref name="value"/>: "Analysing [#########.....]  45%".</summary>
    public static string Line(SongImportProgress value)
    {
        var fraction = Math.Clamp(value.Fraction, 0, 1);
        var filled = (int)Math.Round(fraction * Width);
        return $"{value.Stage,-9} [{new string('#', filled)}{new string('.', Width - filled)}] {fraction * 100,3:0}%";
    }

    /// <summary>Clears the line, so what follows starts on a clean one.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (!_done && _last.Length > 0)
            {
                terminal.Write("\r" + new string(' ', _last.Length) + "\r");
                terminal.Flush();
            }

            _done = true;
        }
    }
}
