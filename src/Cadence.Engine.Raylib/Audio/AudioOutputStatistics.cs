namespace Cadence.Engine.Raylib;

/// <summary>
/// How the audio device has been pulling the mix, measured from its callbacks over the last few
/// seconds of them. A period is one wake-up of the device, however many callbacks it takes.
/// </summary>
/// <param name="Callbacks">Callbacks since the output started.</param>
/// <param name="Periods">Complete device periods since the output started.</param>
/// <param name="MedianPeriodMs">Typical time between two wake-ups of the device.</param>
/// <param name="MaxPeriodMs">Longest time between two wake-ups.</param>
/// <param name="FramesPerPeriod">Typical frames the device took at one wake-up.</param>
/// <param name="UnderrunGuesses">Wake-ups that came more than twice as late as the audio handed over before them lasts: the device probably ran dry.</param>
/// <param name="EstimatedLatencyMs">
/// Audio handed to the device beyond the real time it has been playing since its first callback:
/// roughly how far the mix runs ahead of the speaker. It assumes playing began at the first callback,
/// so a device that started later, or the sound server's own small delay, adds to it; time in which
/// the device ran dry is taken out.
/// </param>
/// <param name="Faults">Callbacks in which mixing failed and silence was played instead.</param>
public readonly record struct AudioOutputStatistics(
    long Callbacks,
    long Periods,
    double MedianPeriodMs,
    double MaxPeriodMs,
    int FramesPerPeriod,
    long UnderrunGuesses,
    double EstimatedLatencyMs,
    long Faults);
