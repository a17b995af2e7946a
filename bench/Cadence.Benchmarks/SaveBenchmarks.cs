using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Storage;
using Cadence.Game.Frame;

namespace Cadence.Benchmarks;

/// <summary>
/// The save store as the game uses it: reads and writes of one value in memory (what screens do
/// while they run), and writing and loading a store of a long-played game (every catalogue key,
/// 200 unlocked songs, 200 best scores) as focus loss and start-up do; and one preference write,
/// at once and written behind.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private string _folder = "";
    private SaveFile _store = null!;
    private PreferenceStore _preferences = null!;
    private PreferenceStore _preferencesBehind = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("cadence-save-bench-").FullName;
        _store = new SaveFile(Path.Combine(_folder, "GlobleData", "GlobleData.ksf"));
        _store.Set(GameSaveClass.globleDataId, 111);
        _store.Set(GameSaveClass.SaveChooseRoleId, 3);
        _store.Set(GameSaveClass.SaveChooseMusicId, 17);
        _store.Set(GameSaveClass.SaveIsFirstPlay, 0);
        _store.Set(GameSaveClass.SavePlayNum, 4321);
        _store.Set(GameSaveClass.SaveDelayTime, -25);
        _store.Set(GameSaveClass.SaveLanguage, 2);
        _store.Set(GameSaveClass.SavePlayerAB, "B");
        _store.Set(GameSaveClass.SaveUnlockRoleList, Enumerable.Range(1, 12).ToList());
        _store.Set(GameSaveClass.SaveUnlockMusicList, Enumerable.Range(1, 200).ToList());
        _store.Set(GameSaveClass.SavePlayerScoreDict, Enumerable.Range(1, 200).ToDictionary(i => i, i => i * 1000));
        _store.Save();
        _preferences = new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName));
        _preferencesBehind = new PreferenceStore(Path.Combine(_folder, "behind-" + PreferenceStore.FileName), TimeSpan.FromSeconds(2));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _preferencesBehind.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int ReadInt() => _store.Get(GameSaveClass.SavePlayNum, 0);

    [Benchmark]
    public void WriteInt() => _store.Set(GameSaveClass.SavePlayNum, ++_counter);

    [Benchmark]
    public int ReadUnlockList() => _store.Get(GameSaveClass.SaveUnlockMusicList, s_noSongs).Count;

    [Benchmark]
    public void SaveToDisk() => _store.Save();

    [Benchmark]
    public int LoadFromDisk() => new SaveFile(_store.Path).Load() == SaveFileLoad.Loaded ? 1 : 0;

    [Benchmark]
    public void PreferenceWrite() => _preferences.SetInt(GameSaveClass.TotalOnLineTime, ++_counter);

    /// <summary>The same write as the game makes it: into memory, the disk hearing of it later on a pool thread.</summary>
    [Benchmark]
    public void PreferenceWriteBehind() => _preferencesBehind.SetInt(GameSaveClass.TotalOnLineTime, ++_counter);

    private static readonly List<int> s_noSongs = [];
}
