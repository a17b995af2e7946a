using System.Diagnostics;

namespace Cadence.Content.Building;

/// <summary>
/// Keeps two builds from writing into one output folder at once (two projects building in
/// parallel, or a build and a test run): an exclusive hold on ".content.lock" in that folder.
/// The file stays behind; only the hold matters.
/// </summary>
internal sealed class OutputLock : IDisposable
{
    public const string FileName = ".content.lock";
    private static readonly TimeSpan s_retryEvery = TimeSpan.FromMilliseconds(100);
    private readonly FileStream _hold;

    private OutputLock(FileStream hold) => _hold = hold;

    /// <exception cref="ContentBuildException">Another build kept the folder for longer than <paramref name="timeout"/>.</exception>
    public static OutputLock Acquire(string outputRoot, TimeSpan timeout)
    {
        var path = Path.Combine(outputRoot, FileName);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new OutputLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (waited.Elapsed < timeout)
            {
                Thread.Sleep(s_retryEvery);
            }
            catch (IOException exception)
            {
                throw new ContentBuildException(
                    $"another content build is writing into {outputRoot} (it holds {FileName}); waited {timeout.TotalSeconds:0.#} s.", exception);
            }
        }
    }

    public void Dispose() => _hold.Dispose();
}
