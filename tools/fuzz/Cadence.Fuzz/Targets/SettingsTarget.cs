using Cadence.Settings;

namespace Cadence.Fuzz.Targets;

/// <summary>The player's settings.json, through the loader the game starts with; it reads only from a path.</summary>
internal sealed class SettingsTarget : FuzzTarget
{
    private readonly string _path = Path.Combine(Scratch.Folder, SettingsLoader.FileName);

    public override string Name => "settings";

    public override string Description => "settings.json bytes, written to a scratch file and read by SettingsLoader.Load";

    public override void Run(ReadOnlySpan<byte> input)
    {
        using (var file = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read))
        {
            file.Write(input);
        }

        _ = SettingsLoader.Load(_path);
    }

    public override bool IsRefusal(Exception exception) => exception is SettingsException;
}
