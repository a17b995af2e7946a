namespace Cadence.Services.Admin.Page;

/// <summary>An axis from zero in round steps (1, 2 or 5 times a power of ten) that reaches past the largest value.</summary>
public readonly record struct NiceScale(double Step, double Top)
{
    public int Ticks => (int)Math.Round(Top / Step);

    /// <param name="max">The largest value drawn.</param>
    /// <param name="wholeNumbers">Counts: no step below one.</param>
    /// <param name="ticks">About how many steps the axis should have.</param>
    public static NiceScale For(double max, bool wholeNumbers, int ticks = 5)
    {
        if (!double.IsFinite(max) || max <= 0)
        {
            return new NiceScale(wholeNumbers ? 1 : 0.2, wholeNumbers ? ticks : 1);
        }

        var raw = max / ticks;
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        var norm = raw / magnitude;
        var step = (norm <= 1 ? 1 : norm <= 2 ? 2 : norm <= 5 ? 5 : 10) * magnitude;
        if (wholeNumbers)
        {
            step = Math.Max(1, step);
        }

        // Rounding error of the power of ten must not add a step above the data.
        var count = Math.Ceiling((max / step) - 1e-9);
        return new NiceScale(step, Math.Max(1, count) * step);
    }
}
