namespace Cadence.Game.Sdk;

/// <summary>The identifiers of the outside services, read from the settings file's identifier set.</summary>
public static class SDKID
{
    /// <summary>The game's project id on the configuration and upload servers; "" when the settings name none.</summary>
    public static string ProjectId =>
        GameSettings.Current.Identifiers.TryGetValue("ProjectId", out var id) ? id : "";
}
