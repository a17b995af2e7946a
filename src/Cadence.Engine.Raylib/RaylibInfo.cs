namespace Cadence.Engine.Raylib;

/// <summary>The window host.</summary>
public static class RaylibInfo
{
    public const string Name = "Cadence.Engine.Raylib";
}
