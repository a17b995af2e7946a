using System.Globalization;
using System.Text;

namespace Cadence.Services.Admin.Page;

public enum PlotKind
{
    /// <summary>One line per series over the categories (days).</summary>
    Lines,

    /// <summary>A group of bars per category, one bar per series.</summary>
    Bars,
}

public enum PlotUnit
{
    Count,
    Money,

    /// <summary>Fractions drawn as percent.</summary>
    Percent,
}

public sealed record PlotSeries(string Name, string Color, IReadOnlyList<double> Values);

public sealed record PlotData(string Title, PlotKind Kind, PlotUnit Unit, IReadOnlyList<string> Categories, IReadOnlyList<PlotSeries> Series);

/// <summary>
/// A plot as inline SVG, drawn on the server: axes, round ticks, category labels thinned so they never
/// overlap, a legend, and each point's value as its tooltip. Its size is fixed in its own units and it
/// scales to the page's width.
/// </summary>
public static class SvgPlot
{
    public const double Width = 1160;
    public const double Height = 236;

    private const double Left = 72;
    private const double Right = 16;
    private const double Top = 38;
    private const double Bottom = 36;

    // About how wide one character of the 12-unit labels is, to keep labels apart.
    private const double CharWidth = 7.4;

    public static string Render(PlotData plot)
    {
        ArgumentNullException.ThrowIfNull(plot);
        var n = plot.Categories.Count;
        var max = plot.Series.SelectMany(s => s.Values).Where(double.IsFinite).DefaultIfEmpty(0).Max();
        var scale = NiceScale.For(max, plot.Unit == PlotUnit.Count);
        var plotWidth = Width - Left - Right;
        var plotHeight = Height - Top - Bottom;
        var slot = plotWidth / Math.Max(1, n);
        double X(int i) => Left + (slot * i) + (slot / 2);
        double Y(double v) => Top + plotHeight - (Math.Clamp(v / scale.Top, 0, 1) * plotHeight);

        var svg = new StringBuilder(4096);
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{Html.E(plot.Title)}\" font-family=\"DejaVu Sans, Noto Sans, sans-serif\" font-size=\"12\">");
        svg.Append("<title>").Append(Html.E(plot.Title)).Append("</title>");

        // Grid and value axis.
        for (var t = 0; t <= scale.Ticks; t++)
        {
            var value = t * scale.Step;
            var y = Y(value);
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"{(t == 0 ? "#6b6280" : "#e7e2f0")}\" />");
            svg.Append(CultureInfo.InvariantCulture, $"<text class=\"tick\" x=\"{Left - 8}\" y=\"{F(y + 4)}\" text-anchor=\"end\" fill=\"#4a4160\">{Html.E(Format(value, scale.Step, plot.Unit))}</text>");
        }

        svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Left}\" y1=\"{Top}\" y2=\"{F(Top + plotHeight)}\" stroke=\"#6b6280\" />");

        // Category labels: every k-th, so the widest label fits its share of the axis, counted from
        // the last one, since the latest day is the one most looked for.
        var widest = plot.Categories.Select(c => c.Length).DefaultIfEmpty(1).Max();
        var every = Math.Max(1, (int)Math.Ceiling((widest * CharWidth + 10) / slot));
        for (var i = 0; i < n; i++)
        {
            var labelled = (n - 1 - i) % every == 0;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{F(X(i))}\" x2=\"{F(X(i))}\" y1=\"{F(Top + plotHeight)}\" y2=\"{F(Top + plotHeight + (labelled ? 5 : 2))}\" stroke=\"#6b6280\" />");
            if (labelled)
            {
                svg.Append(CultureInfo.InvariantCulture, $"<text class=\"category\" x=\"{F(X(i))}\" y=\"{F(Top + plotHeight + 19)}\" text-anchor=\"middle\" fill=\"#4a4160\">{Html.E(plot.Categories[i])}</text>");
            }
        }

        if (plot.Kind == PlotKind.Bars)
        {
            Bars(svg, plot, slot, X, Y, scale);
        }
        else
        {
            Lines(svg, plot, X, Y, scale);
        }

        Legend(svg, plot.Series);
        return svg.Append("</svg>").ToString();
    }

    /// <summary>A tick's or a value's text: as many decimals as the step needs.</summary>
    public static string Format(double value, double step, PlotUnit unit)
    {
        var shown = unit == PlotUnit.Percent ? value * 100 : value;
        var shownStep = unit == PlotUnit.Percent ? step * 100 : step;
        var decimals = shownStep >= 1 ? 0 : Math.Min(6, (int)Math.Ceiling(-Math.Log10(shownStep) - 1e-9));
        var text = shown.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return unit switch
        {
            PlotUnit.Money => "$" + text,
            PlotUnit.Percent => text + "%",
            _ => text,
        };
    }

    private static void Bars(StringBuilder svg, PlotData plot, double slot, Func<int, double> x, Func<double, double> y, NiceScale scale)
    {
        var group = slot * 0.76;
        var bar = group / Math.Max(1, plot.Series.Count);
        var baseline = y(0);
        for (var i = 0; i < plot.Categories.Count; i++)
        {
            for (var s = 0; s < plot.Series.Count; s++)
            {
                var series = plot.Series[s];
                var value = series.Values[i];
                if (!double.IsFinite(value))
                {
                    continue;
                }

                var left = x(i) - (group / 2) + (s * bar);
                var top = y(value);
                svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(left + 1)}\" y=\"{F(top)}\" width=\"{F(Math.Max(1, bar - 2))}\" height=\"{F(Math.Max(0, baseline - top))}\" fill=\"{series.Color}\">")
                    .Append("<title>").Append(Html.E($"{plot.Categories[i]} · {series.Name}: {Format(value, Precision(scale, plot.Unit), plot.Unit)}")).Append("</title></rect>");
            }
        }
    }

    private static void Lines(StringBuilder svg, PlotData plot, Func<int, double> x, Func<double, double> y, NiceScale scale)
    {
        foreach (var series in plot.Series)
        {
            // A value that is not a number leaves a gap rather than a drop to zero.
            var points = new StringBuilder();
            for (var i = 0; i <= series.Values.Count; i++)
            {
                if (i < series.Values.Count && double.IsFinite(series.Values[i]))
                {
                    points.Append(CultureInfo.InvariantCulture, $"{F(x(i))},{F(y(series.Values[i]))} ");
                }
                else if (points.Length > 0)
                {
                    svg.Append(CultureInfo.InvariantCulture, $"<polyline fill=\"none\" stroke=\"{series.Color}\" stroke-width=\"2.5\" stroke-linejoin=\"round\" points=\"{points.ToString().TrimEnd()}\" />");
                    points.Clear();
                }
            }

            for (var i = 0; i < series.Values.Count; i++)
            {
                if (double.IsFinite(series.Values[i]))
                {
                    svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{F(x(i))}\" cy=\"{F(y(series.Values[i]))}\" r=\"3.5\" fill=\"{series.Color}\">")
                        .Append("<title>").Append(Html.E($"{plot.Categories[i]} · {series.Name}: {Format(series.Values[i], Precision(scale, plot.Unit), plot.Unit)}")).Append("</title></circle>");
                }
            }
        }
    }

    private static void Legend(StringBuilder svg, IReadOnlyList<PlotSeries> series)
    {
        var x = Left;
        foreach (var s in series)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(x)}\" y=\"12\" width=\"14\" height=\"14\" rx=\"3\" fill=\"{s.Color}\" />");
            svg.Append(CultureInfo.InvariantCulture, $"<text class=\"legend\" x=\"{F(x + 20)}\" y=\"24\" fill=\"#241b35\" font-size=\"13\">{Html.E(s.Name)}</text>");
            x += 20 + (s.Name.Length * 8) + 28;
        }
    }

    // Tooltips show values a little finer than the ticks.
    private static double Precision(NiceScale scale, PlotUnit unit) => unit == PlotUnit.Count ? 1 : scale.Step / 100;

    private static string F(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
