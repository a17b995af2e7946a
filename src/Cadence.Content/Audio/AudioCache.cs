using System.Security.Cryptography;
using System.Text;
using Cadence.Engine.Audio;

namespace Cadence.Content.Audio;

/// <summary>
/// Keeps renders between builds in a folder of their own (by default "&lt;output&gt;/.audio-cache/"; the
/// game's build keeps it in its intermediate folder, out of the program's output), one 16-bit WAV
/// per item, named by a hash of its score file and of the synthesizer's own source code. Changing a picture or the
/// builder elsewhere leaves the key alone, so the songs are not rendered again; changing a score or
/// the synthesizer does change it. Renders sit on the 16-bit grid, so a cached one is exact.
/// </summary>
internal sealed class AudioCache
{
    public const string FolderName = ".audio-cache";
    private static readonly Lazy<string> s_synthesizer = new(SynthesizerFingerprint);
    private readonly string _folder;
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);

    /// <param name="folder">The folder the renders are kept in (created if needed); nothing else may live there.</param>
    public AudioCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(_folder);
    }

    /// <summary>The cache folder a build into <paramref name="outputRoot"/> uses when it is not given one.</summary>
    public static string DefaultFolder(string outputRoot) => Path.Combine(outputRoot, FolderName);

    /// <summary>A hash of every source file of the synthesizer, which the builder carries inside itself.</summary>
    public static string Synthesizer => s_synthesizer.Value;

    public static string KeyOf(AudioSource source)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"synthesizer {Synthesizer}\nid {source.Id}\n"));
        hash.AppendData(source.Bytes);
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..24];
    }

    public string FileOf(AudioSource source) => Path.Combine(_folder, $"{source.Id}.{KeyOf(source)}.wav");

    /// <summary>The cached render of the source, or null when there is none (or it is unreadable).</summary>
    public RenderedAudio? TryLoad(AudioSource source)
    {
        var file = FileOf(source);
        lock (_used)
        {
            _used.Add(Path.GetFileName(file));
        }

        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            var clip = AudioClip.FromWav(File.ReadAllBytes(file), source.Id);
            return clip.Channels == AudioFormat.Channels && clip.SampleRate == AudioFormat.SampleRate
                ? new RenderedAudio(source.Id, clip.Samples.ToArray())
                : null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    public void Store(AudioSource source, RenderedAudio audio)
    {
        var file = FileOf(source);
        var staged = file + ".part";
        // Straight to the file: a song's 16-bit copy is tens of megabytes that need not be held.
        using (var stream = new FileStream(staged, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            AudioAssetEncoder.WritePcm16(stream, audio);
        }

        File.Move(staged, file, overwrite: true);
    }

    /// <summary>Deletes every cached render this build did not ask for, so the cache does not grow with each edit.</summary>
    public void SweepUnused()
    {
        foreach (var file in Directory.EnumerateFiles(_folder))
        {
            if (!_used.Contains(Path.GetFileName(file)))
            {
                File.Delete(file);
            }
        }
    }

    private static string SynthesizerFingerprint()
    {
        var assembly = typeof(AudioCache).Assembly;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(SourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            hash.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            hash.AppendData(copy.ToArray());
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The prefix of the embedded copies of the synthesizer's sources (see the project file).</summary>
    private const string SourcePrefix = "synthesizer/";

    internal static bool HasSources => typeof(AudioCache).Assembly.GetManifestResourceNames().Any(n => n.StartsWith(SourcePrefix, StringComparison.Ordinal));
}
