namespace Cadence.Game.Sdk.Analytics;

/// <summary>The waits between upload attempts; tests hand in one that records them and returns at once.</summary>
public interface IUploadClock
{
    Task Delay(TimeSpan delay, CancellationToken cancellationToken);
}

/// <summary>Real waits.</summary>
public sealed class SystemUploadClock : IUploadClock
{
    public static SystemUploadClock Instance { get; } = new();

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken) => Task.Delay(delay, cancellationToken);
}
