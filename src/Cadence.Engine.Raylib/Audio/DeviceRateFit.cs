namespace Cadence.Engine.Raylib;

/// <summary>
/// A least-squares line through (seconds played, seconds queued counted at the nominal rate), one
/// point per device wake-up: a device on its nominal rate wakes with about the same queue every time;
/// counted at the nominal rate, one running fast seems to hold a little more each second (it took more
/// frames than that rate plays), one running slow a little less. The
/// fit keeps only running sums, so it never allocates and remembers the whole run.
/// </summary>
internal sealed class DeviceRateFit
{
    /// <summary>Seconds played before the fit is trusted: the queue is still filling at the start.</summary>
    public const double SettleSeconds = 0.25;

    /// <summary>Seconds of points a slope needs behind it before it is used.</summary>
    public const double MinimumSpanSeconds = 2;

    /// <summary>Beyond this the device is not drifting but misbehaving; the fit gives up the correction.</summary>
    public const double MaxRateError = 0.005;

    private double _n;
    private double _sumX;
    private double _sumY;
    private double _sumXx;
    private double _sumXy;
    private double _firstX = double.NaN;
    private double _lastX;

    /// <summary>The rate error as fitted so far (0.001: 0.1 % fast); 0 until enough has been played.</summary>
    public double Slope { get; private set; }

    public void Add(double played, double queuedAtNominalRate)
    {
        if (played < SettleSeconds)
        {
            return;
        }

        if (double.IsNaN(_firstX))
        {
            _firstX = played;
        }

        // Centred on the first point so the sums keep their precision over a long run.
        var x = played - _firstX;
        _n++;
        _sumX += x;
        _sumY += queuedAtNominalRate;
        _sumXx += x * x;
        _sumXy += x * queuedAtNominalRate;
        _lastX = x;
        if (_lastX < MinimumSpanSeconds)
        {
            return;
        }

        var spread = (_n * _sumXx) - (_sumX * _sumX);
        if (spread <= 0)
        {
            return;
        }

        var slope = ((_n * _sumXy) - (_sumX * _sumY)) / spread;
        Slope = Math.Abs(slope) <= MaxRateError ? slope : 0;
    }
}
