using System.Runtime.InteropServices;
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Audio;

/// <summary>
/// The machine's own Opus library (libopus), when it has one. It decodes into the caller's buffer and
/// allocates nothing per packet, where the managed codec makes about 30 KB of garbage for every 20 ms
/// of a song. Looked up once per process under the names each desktop gives it.
/// </summary>
internal static class SystemOpus
{
    private const string Library = "opus";

    private static readonly string[] s_names =
    [
        "libopus.so.0", "libopus.so", "libopus.0.dylib", "libopus.dylib", "opus.dll", "libopus-0.dll",
    ];

    private static readonly Lazy<bool> s_available = new(Load);

    /// <summary>Whether libopus could be loaded on this machine.</summary>
    public static bool IsAvailable => s_available.Value;

    private static bool Load()
    {
        var loaded = TryLoad(out var version);
        if (loaded)
        {
            Log.Info($"Audio: songs decode with the system's {version}.");
        }
        else
        {
            Log.Warning("Audio: libopus is not installed, so songs decode with the managed codec, which makes garbage while they play.");
        }

        return loaded;
    }

    private static bool TryLoad(out string? version)
    {
        version = null;
        foreach (var name in s_names)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                NativeLibrary.SetDllImportResolver(typeof(SystemOpus).Assembly, (library, _, _) => library == Library ? handle : IntPtr.Zero);
                try
                {
                    version = Marshal.PtrToStringUTF8(opus_get_version_string());
                    return version is not null;
                }
                catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
                {
                    return false;
                }
            }
        }

        return false;
    }

    [DllImport(Library)]
    private static extern IntPtr opus_get_version_string();

    [DllImport(Library)]
    internal static extern DecoderHandle opus_decoder_create(int sampleRate, int channels, out int error);

    [DllImport(Library)]
    internal static extern int opus_decode_float(DecoderHandle decoder, ref byte data, int length, ref float pcm, int frameSize, int decodeFec);

    [DllImport(Library)]
    private static extern void opus_decoder_destroy(IntPtr decoder);

    internal sealed class DecoderHandle : SafeHandle
    {
        public DecoderHandle()
            : base(IntPtr.Zero, ownsHandle: true)
        {
        }

        public override bool IsInvalid => handle == IntPtr.Zero;

        protected override bool ReleaseHandle()
        {
            opus_decoder_destroy(handle);
            return true;
        }
    }
}
