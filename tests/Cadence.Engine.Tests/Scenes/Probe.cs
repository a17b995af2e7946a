using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Scenes;

/// <summary>Records every lifecycle call it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>Shared by every probe; tests run one at a time, and each test clears it.</summary>
    public static List<string> Journal { get; } = [];

    /// <summary>The label the next probe takes, so that even its Awake is journalled under it.</summary>
    public static string NextLabel { get; set; } = "p";

    public string Label { get; set; } = NextLabel;

    public Action<Probe>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void Update()
    {
        Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Label}.Focus({hasFocus})");
}

/// <summary>A component with no per-frame steps.</summary>
internal sealed class Idle : Component
{
}
