namespace Cadence.Game.Sdk;

/// <summary>One pair of the online configuration as the server sends it.</summary>
public struct CommonConfigData
{
    /// <summary>The version code, "_" and the entry's name, e.g. "103_ABTest".</summary>
    public string configKey;

    /// <summary>The entry's values, comma-separated, e.g. "50,50".</summary>
    public string configValue;
}
