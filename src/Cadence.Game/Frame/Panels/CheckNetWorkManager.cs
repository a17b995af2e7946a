using System.Collections;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>
/// Watches the connection from its start on: a first check shortly after, then one every few
/// seconds. Offline, each check brings the network panel (back) to the front; online, it closes it.
/// </summary>
public sealed class CheckNetWorkManager : MonoSingleton<CheckNetWorkManager>
{
    /// <summary>How long after the start the first check runs.</summary>
    public const float FirstCheckSeconds = 0.3f;

    /// <summary>The time between checks.</summary>
    public const float CheckIntervalSeconds = 4f;

    /// <summary>One check: the panel follows the answer.</summary>
    public void CheckNetWork()
    {
        if (NetWorkState())
        {
            PanelController.Instance.Close(nameof(NetWorkPanel));
        }
        else
        {
            PanelController.Instance.Open<NetWorkPanel>();
        }
    }

    /// <summary>Whether the device is connected.</summary>
    public bool NetWorkState() => NetWorkCheck.Current.IsConnected();

    protected override void Awake() => Node.SurviveSceneLoads();

    protected override void Start() => StartRoutine(Checks());

    private IEnumerator Checks()
    {
        yield return new WaitForSeconds(FirstCheckSeconds);
        while (true)
        {
            CheckNetWork();
            yield return new WaitForSeconds(CheckIntervalSeconds);
        }
    }
}
