using System.Numerics;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>
/// Shows the chosen song's leaderboard in a recycling list of <see cref="RankItem"/> rows: the list
/// tells which row a cell now shows, and the cell's row fills itself from the board. Both leaderboard
/// screens use it.
/// </summary>
public sealed class RankBoardView
{
    /// <summary>Width of one row, in the list content's units.</summary>
    public const float ItemWidth = 1500f;

    /// <summary>Height of one row, in the list content's units.</summary>
    public const float ItemHeight = 80f;

    /// <summary>How many rows sit above the player's row when a screen opens on it.</summary>
    public const int RowsAbovePlayer = 2;

    private readonly RankItem[] _items;

    /// <summary>Sets <paramref name="list"/> up for a whole board of rows.</summary>
    public RankBoardView(ScrollRectSimpleEx list)
    {
        ArgumentNullException.ThrowIfNull(list);
        List = list;
        _items = list.InitScrollRect<RankItem>(GameMainManager.RankCount, ItemWidth, ItemHeight, ShowRow);
    }

    public ScrollRectSimpleEx List { get; }

    /// <summary>The row components of the list's cells, in cell order.</summary>
    public IReadOnlyList<RankItem> Items => _items;

    /// <summary>Index of the first row named as the player's on the chosen song's board; -1 when there is none.</summary>
    public static int PlayerIndex()
    {
        var board = GameMainManager.Instance.GetRankData();
        for (var i = 0; i < board.Count; i++)
        {
            if (board[i].IsPlayer)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The content position that puts row <paramref name="index"/> third from the top.</summary>
    public static Vector2 PositionFor(int index) => new(0f, ItemHeight * (index - RowsAbovePlayer));

    /// <summary>Scrolls so that row <paramref name="index"/> is third from the top and shows the rows in view.</summary>
    public void ShowAround(int index)
    {
        List.MoveToPosition(PositionFor(index));
        List.Refresh(false);
    }

    /// <summary>Shows the rows in view again where the list is.</summary>
    public void Refresh() => List.Refresh(false);

    private void ShowRow(int dataIndex, int cellIndex) => _items[cellIndex].Init(dataIndex);
}
