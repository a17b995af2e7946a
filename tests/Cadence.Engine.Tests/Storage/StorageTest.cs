using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Storage;
using Cadence.Engine.Timing;

namespace Cadence.Engine.Tests.Storage;

/// <summary>A fresh temporary data directory, a captured log and a fixed calendar time for each storage test.</summary>
public abstract class StorageTest : IDisposable
{
    protected static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5, 123, DateTimeKind.Utc);

    /// <summary>The name suffix a file set aside at <see cref="Now"/> gets.</summary>
    protected const string AsideSuffix = ".damaged-20260102T030405123Z";

    protected StorageTest()
    {
        Log.Filter = LogType.Log;
        Log.AddSink(Logs);
        WallClock.Override(() => Now);
        Folder = Directory.CreateTempSubdirectory("cadence-storage-").FullName;
        Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Folder });
    }

    protected string Folder { get; }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected IEnumerable<string> Errors => Logs.Messages(LogType.Error);

    protected IEnumerable<string> Warnings => Logs.Messages(LogType.Warning);

    protected string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Names in the data directory, sorted.</summary>
    protected string[] Listing() =>
        [.. Directory.EnumerateFileSystemEntries(Folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        WallClock.Override(null);
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>A disk whose single steps can be made to fail, as a full disk or a crash would.</summary>
internal sealed class FaultyDisk : StorageDisk
{
    /// <summary>Writes this many bytes of the temporary file, then fails (null: writes succeed).</summary>
    public int? FailWriteAfter { get; set; }

    public bool FailReplace { get; set; }

    public bool FailMove { get; set; }

    /// <summary>Reading fails as it does for a file this user may not read.</summary>
    public bool DenyRead { get; set; }

    /// <summary>The renames and folder flushes, in order, as "replace NAME" and "flush FOLDER".</summary>
    public List<string> Steps { get; } = [];

    public override byte[] ReadAll(string path) =>
        DenyRead ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAll(path);

    public override void FlushFolder(string folder)
    {
        Steps.Add($"flush {folder}");
        base.FlushFolder(folder);
    }

    /// <summary>When a step fails, leave the temporary file behind as a killed process would.</summary>
    public bool Crash { get; set; }

    public int Replacements { get; private set; }

    public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (FailWriteAfter is { } count)
        {
            File.WriteAllBytes(path, bytes[..Math.Min(count, bytes.Length)].ToArray());
            throw new IOException("No space left on device");
        }

        base.WriteDurably(path, bytes);
    }

    public override void Replace(string source, string destination)
    {
        if (FailReplace)
        {
            throw new IOException("Simulated crash before the rename");
        }

        base.Replace(source, destination);
        Replacements++;
        Steps.Add($"replace {Path.GetFileName(destination)}");
    }

    public override void Delete(string path)
    {
        if (Crash && path.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return;
        }

        base.Delete(path);
    }

    public override void Move(string source, string destination, bool isFolder)
    {
        if (FailMove)
        {
            throw new UnauthorizedAccessException("Access denied");
        }

        base.Move(source, destination, isFolder);
    }
}
