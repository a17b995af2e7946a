using System.Globalization;

namespace Cadence.Tests.Window;

/// <summary>One button of a screen as the game's trace placed it, in window pixels.</summary>
public sealed record TracedButton(string Path, float X, float Y, float Width, float Height, string Reach)
{
    public bool Clickable => Reach == "hit";

    public (int X, int Y) Centre => ((int)MathF.Round(X + (Width / 2f)), (int)MathF.Round(Y + (Height / 2f)));
}

/// <summary>Where a screen's buttons were, as of one frame.</summary>
public sealed record TracedLayout(long Frame, string Screen, IReadOnlyList<TracedButton> Buttons)
{
    public TracedButton? Find(string path)
    {
        foreach (var button in Buttons)
        {
            if (button.Path == path)
            {
                return button;
            }
        }

        return null;
    }
}

/// <summary>The chosen song and character and the music playing, as the trace last saw them.</summary>
public sealed record TracedState(long Frame, int Song, int Role, string Music);

/// <summary>
/// Reads the file the game writes with <c>--trace</c> while the game is still writing it: a line
/// becomes visible once its newline is there, and a layout block once all its button lines are.
/// </summary>
public sealed class TraceFile(string path)
{
    private readonly List<string> _lines = [];
    private string _partial = "";
    private long _offset;

    /// <summary>Every whole line read so far, without its frame number's meaning taken apart.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Reads what the game has added since the last call.</summary>
    public void Refresh()
    {
        if (!File.Exists(path))
        {
            return;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Seek(_offset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        var text = _partial + reader.ReadToEnd();
        _offset = stream.Position;
        var end = text.LastIndexOf('\n');
        _partial = text[(end + 1)..];
        if (end >= 0)
        {
            _lines.AddRange(text[..end].Split('\n'));
        }
    }

    /// <summary>The index of the first line after <paramref name="from"/> that reads "FRAME <paramref name="body"/>", or -1.</summary>
    public int IndexOf(string body, int from = 0)
    {
        for (var i = from; i < _lines.Count; i++)
        {
            if (Body(_lines[i]) == body)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The last whole layout block of <paramref name="screen"/> written after line <paramref name="from"/>, or null.</summary>
    public TracedLayout? LastLayout(string screen, int from = 0)
    {
        for (var i = _lines.Count - 1; i >= from; i--)
        {
            var words = Body(_lines[i]).Split(' ');
            if (words is not ["layout", var name, var countText] || name != screen)
            {
                continue;
            }

            var count = int.Parse(countText, CultureInfo.InvariantCulture);
            if (i + count >= _lines.Count)
            {
                continue;
            }

            var buttons = new List<TracedButton>(count);
            for (var k = 1; k <= count; k++)
            {
                var parts = Body(_lines[i + k]).Split(' ');
                buttons.Add(new TracedButton(parts[2], Number(parts[3]), Number(parts[4]), Number(parts[5]), Number(parts[6]), parts[7]));
            }

            return new TracedLayout(FrameOf(_lines[i]), screen, buttons);
        }

        return null;
    }

    /// <summary>The last state line, or null before the first.</summary>
    public TracedState? LastState()
    {
        for (var i = _lines.Count - 1; i >= 0; i--)
        {
            var words = Body(_lines[i]).Split(' ');
            if (words is ["state", var song, var role, var music])
            {
                return new TracedState(FrameOf(_lines[i]), int.Parse(song["song=".Length..], CultureInfo.InvariantCulture),
                    int.Parse(role["role=".Length..], CultureInfo.InvariantCulture), music["music=".Length..]);
            }
        }

        return null;
    }

    private static string Body(string line) => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..];

    private static long FrameOf(string line) => long.Parse(line.AsSpan(0, line.IndexOf(' ', StringComparison.Ordinal)), CultureInfo.InvariantCulture);

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
