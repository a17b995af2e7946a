using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>
/// Closes the analytics platform when the game ends (its node goes with the runtime), so the
/// queued lines reach the disk and what the collector has not taken waits in the outbox.
/// </summary>
internal sealed class OlvaCloser : Component
{
    private const string NodeName = "OlvaController";
    private OlvaPlatformBase? _platform;

    public static void Attach(OlvaPlatformBase platform)
    {
        var closer = new Node(NodeName).AddComponent<OlvaCloser>();
        closer._platform = platform;
    }

    protected override void Awake() => Node.SurviveSceneLoads();

    protected override void OnApplicationQuit() => Close();

    protected override void OnDestroy() => Close();

    private void Close()
    {
        var platform = _platform;
        _platform = null;
        platform?.Close();
    }
}
