using System.Diagnostics;

namespace Cadence.Import.Tests.Fixtures;

/// <summary>The system's Ogg Vorbis and MP3 encoders, which make the fixtures the managed decoders are tested on.</summary>
internal static class Encoders
{
    public static string? Find(string tool)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, tool);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Runs the encoder on a WAV and returns the encoded bytes.</summary>
    public static byte[] Encode(string tool, byte[] wav, Func<string, string, string[]> arguments)
    {
        var folder = Directory.CreateTempSubdirectory("cadence-import-");
        try
        {
            var input = Path.Combine(folder.FullName, "in.wav");
            var output = Path.Combine(folder.FullName, "out.bin");
            File.WriteAllBytes(input, wav);
            var start = new ProcessStartInfo(Find(tool)!) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in arguments(input, output))
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"{tool} failed: {errors.Result}");
            return File.ReadAllBytes(output);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    public static byte[] Vorbis(byte[] wav, string? title = null) =>
        Encode("oggenc", wav, (input, output) => title is null ? ["-Q", "-q", "5", "-o", output, input] : ["-Q", "-q", "5", "-t", title, "-o", output, input]);

    public static byte[] Mp3(byte[] wav, string? title = null) =>
        Encode("lame", wav, (input, output) => title is null ? ["--quiet", "-b", "192", input, output] : ["--quiet", "-b", "192", "--tt", title, "--id3v2-only", input, output]);
}

/// <summary>A test that needs one of the system's encoders; skipped, with one line saying which to install, when it is missing.</summary>
public sealed class EncoderFactAttribute : FactAttribute
{
    public EncoderFactAttribute(string tool)
    {
        if (Encoders.Find(tool) is null)
        {
            Skip = $"{tool} is not installed (apt-get install vorbis-tools lame)";
        }
    }
}
