using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Benchmarks;

/// <summary>
/// One step of the result screen's rank-climb scroll: the list content moves up the board by part
/// of a row and every cell in view is filled again from the 200-row board. This runs on every frame
/// of the climb, so once the rows have been seen it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RankListBenchmarks
{
    private HeadlessHost _host = null!;
    private RankBoardView _board = null!;
    private RectTransform _content = null!;
    private float _y;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Path.GetTempPath() });
        var records = GameMainManager.Instance;
        var rows = new List<RankData>(GameMainManager.RankCount);
        for (var i = 0; i < GameMainManager.RankCount; i++)
        {
            rows.Add(new RankData { name = i == 120 ? RankData.PlayerName : "Opponent " + i, score = 100_000 - (i * 37) });
        }

        records.rankDataDict[records.chooseMusicId] = rows;

        var canvas = new Node("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var listNode = new Node("rankView", canvas);
        listNode.AddComponent<RectTransform>().SizeDelta = new Vector2(1500, 1000);
        var viewport = new Node("viewport", listNode);
        var viewRect = viewport.AddComponent<RectTransform>();
        viewRect.StretchToParent();
        _content = new Node("content", viewport).AddComponent<RectTransform>();
        BuildRow(_content.Node);
        var list = listNode.AddComponent<ScrollRectSimpleEx>();
        list.Content = _content;
        list.Viewport = viewRect;
        list.Inertia = false;
        _host.Step();

        _board = new RankBoardView(list);
        _board.ShowAround(120);

        // See every row once, as a climb from the bottom would, so the list's and rows' text caches are warm.
        for (var i = 0; i < 400; i++)
        {
            ClimbStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameMainManager.Instance = null;

    /// <summary>Content moves by a fifth of a row, then the cells in view are shown again.</summary>
    [Benchmark]
    public int ClimbStep()
    {
        _y -= RankBoardView.ItemHeight / 5f;
        if (_y < -160f)
        {
            _y = RankBoardView.ItemHeight * 118f;
        }

        var local = _content.Node.LocalPosition;
        _content.Node.LocalPosition = new Vector3(local.X, _y, local.Z);
        _board.Refresh();
        return _board.List.mCurHeadmostDataIndex;
    }

    private static void BuildRow(Node parent)
    {
        var root = new Node("RankItem", parent);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(1500, 80);
        var item = root.AddComponent<RankItem>();
        item.firstDi = new Node("firstDi", root);
        item.secondDi = new Node("secondDi", root);
        item.thirdDi = new Node("thirdDi", root);
        item.myDi = new Node("myDi", root);
        item.otherNode = new Node("otherNode", root);
        item.rankNum = new Node("rankNum", item.otherNode).AddComponent<Text>();
        item.playerName = new Node("playerName", item.otherNode).AddComponent<Text>();
        item.score = new Node("score", item.otherNode).AddComponent<Text>();
        item.myNode = new Node("myNode", root);
        item.myRankNum = new Node("myRankNum", item.myNode).AddComponent<Text>();
        item.myPlayerName = new Node("myPlayerName", item.myNode).AddComponent<Text>();
        item.myScore = new Node("myScore", item.myNode).AddComponent<Text>();
        item.newNode = new Node("newNode", root);
    }
}
