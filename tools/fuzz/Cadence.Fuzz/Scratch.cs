namespace Cadence.Fuzz;

/// <summary>A folder of this process's own for the readers that only read from a path.</summary>
internal static class Scratch
{
    private static readonly Lazy<string> s_folder = new(() =>
    {
        var root = Environment.GetEnvironmentVariable("CADENCE_FUZZ_SCRATCH") is { Length: > 0 } given ? given : Path.GetTempPath();
        var folder = Path.Combine(root, $"cadence-fuzz-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        return folder;
    });

    public static string Folder => s_folder.Value;

    /// <summary>Removes the folder, when this process made one.</summary>
    public static void Remove()
    {
        if (s_folder.IsValueCreated && Directory.Exists(s_folder.Value))
        {
            Directory.Delete(s_folder.Value, recursive: true);
        }
    }
}
