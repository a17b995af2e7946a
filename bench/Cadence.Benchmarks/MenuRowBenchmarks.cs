/*
 * Builds a song config and a matching set of live rows once, on a headless host, then times two
 * passes over those same rows. The config has to be filled and initialised before the rows are
 * activated with ids that refer to it. Nothing is rebuilt between calls, so the rows keep whatever
 * state the previous call left, and Cleanup clears the static instances that Setup used.
 */
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Benchmarks;

/// <summary>
/// What a tap on the song list costs the rows: a preview moves the highlight over every row, a
/// select refreshes every row's buttons and mark. Twelve rows, as the shipped music table has.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuRowBenchmarks
{
    private const int Rows = 12;
    private readonly ChooseMusicItem[] _rows = new ChooseMusicItem[Rows];
    private HeadlessHost _host = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = Path.GetTempPath() });
        var config = CommonManager.Instance.musicConfig;
        for (var id = 1; id <= Rows; id++)
        {
            // Ids start at 1, and the other values cycle: id 7 gets music_lv 1 and music_type 1.
            config.items.Add(new musicExcelItem { id = id, music_name = "Song " + id, music_lv = id % 6, music_type = id % 3 });
        }

        config.Init();
        GameMainManager.Instance.unlockMusicList = [4, 7];
        var list = new Node("list");
        for (var i = 0; i < Rows; i++)
        {
            var node = new Node("row" + i, list);
            // The row stays inactive until its child references and id are assigned, so that
            // activating it below finds a complete row.
            node.SetActive(false);
            var row = node.AddComponent<ChooseMusicItem>();
            row.chooseDi = new Node("chooseDi", node);
            row.selectBtn = new Node("selectBtn", node).AddComponent<Button>();
            row.videoBtn = new Node("videoBtn", node).AddComponent<Button>();
            row.musicName = new Node("musicName", node).AddComponent<Text>();
            row.id = i + 1;
            node.SetActive(true);
            _rows[i] = row;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CommonManager.Instance = null;
        GameMainManager.Instance = null;
    }

    [Benchmark]
    public int PreviewHighlight()
    {
        // Cycles through ids 1 to 12: 0 gives 1, and 12 % 12 + 1 returns to 1, so each call
        // highlights a different row from the last.
        _next = (_next % Rows) + 1;
        foreach (var row in _rows)
        {
            row.UpdatePreView(_next);
        }

        return _next;
    }

    [Benchmark]
    public int SelectRefresh()
    {
        foreach (var row in _rows)
        {
            row.UpdateView();
        }

        return _host.Runtime.Clock.FrameCount > -1 ? Rows : 0;
    }
}
