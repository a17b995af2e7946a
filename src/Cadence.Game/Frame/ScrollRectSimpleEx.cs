using System.Collections;
using System.Globalization;
using System.Numerics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Game.Frame;

/// <summary>
/// A scroll view for long lists of rows of one size (the leaderboards). It keeps only as many row
/// nodes ("cells") as fit in the viewport plus two, moves them to the data rows in view and tells
/// its owner which data row each cell now shows, so that the owner fills it in. Cells are reused
/// in turn: data row i is always shown by cell i mod <see cref="mShowCellCount"/>.
/// <para>
/// The list runs down the screen unless <see cref="ScrollRect.Horizontal"/> is set, in which case it
/// runs to the right. The content's first child is the template of a cell; more are copied from it
/// as needed. Row i of a vertical list sits at (0, −<see cref="mCellHeight"/> × i), of a horizontal
/// one at (<see cref="mCellWidth"/> × i, 0).
/// </para>
/// </summary>
public class ScrollRectSimpleEx : ScrollRect
{
    private readonly Dictionary<int, string> _cellNames = [];
    private int[] _cellRows = [];

    public ScrollRectSimpleEx()
    {
        // The game's lists run down the screen; a sideways one asks for it.
        Horizontal = false;
    }

    /// <summary>Number of data rows.</summary>
    public int mMaxDataCount { get; private set; }

    /// <summary>Number of cells in use.</summary>
    public int mShowCellCount { get; private set; }

    /// <summary>Width of one row, in the content's units.</summary>
    public float mCellWidth { get; private set; }

    /// <summary>Height of one row, in the content's units.</summary>
    public float mCellHeight { get; private set; }

    /// <summary>The cells in use; cell k is the content's k-th child.</summary>
    public Node[] mCachedCellArray { get; private set; } = [];

    /// <summary>Told (data index, cell index) each time a cell is placed on a data row.</summary>
    public Action<int, int>? mOnUpdatePosAction { get; private set; }

    public bool mIsInited { get; private set; }

    /// <summary>Data index of the first row in view.</summary>
    public int mCurHeadmostDataIndex { get; private set; }

    /// <summary>Whether a glide is running.</summary>
    public bool mIsSlowScroll { get; private set; }

    /// <summary>Normalized position the glide started from.</summary>
    public float mSlowStartPos { get; private set; }

    /// <summary>Normalized position the glide ends at.</summary>
    public float mSlowEndPos { get; private set; }

    /// <summary>Length of the glide, in seconds.</summary>
    public float mSlowDuration { get; private set; }

    /// <summary>Time the glide has run, in seconds, counted in fixed steps.</summary>
    public float mSlowCostTime { get; private set; }

    /// <summary>The running glide, or null.</summary>
    public Routine? mSlowAnimRoutine { get; private set; }

    private bool IsVerticalList => !Horizontal;

    private float NormalizedOnAxis
    {
        get => IsVerticalList ? VerticalNormalizedPosition : HorizontalNormalizedPosition;
        set
        {
            if (IsVerticalList)
            {
                VerticalNormalizedPosition = value;
            }
            else
            {
                HorizontalNormalizedPosition = value;
            }
        }
    }

    /// <summary>
    /// Sets the list up for <paramref name="dataCount"/> rows of the given size and prepares the cells.
    /// Returns each cell's component of type <typeparamref name="T"/>, in cell order, for the owner to fill.
    /// </summary>
    public T[] InitScrollRect<T>(int dataCount, float cellWidth, float cellHeight, Action<int, int>? onScrollAction)
        where T : class
    {
        ArgumentOutOfRangeException.ThrowIfNegative(dataCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellHeight);
        mMaxDataCount = dataCount;
        mCellWidth = cellWidth;
        mCellHeight = cellHeight;

        // A notch of the wheel is one row: the engine's default step is a fraction of one, which
        // leaves a row half in view after every notch.
        ScrollSensitivity = IsVerticalList ? cellHeight : cellWidth;
        mOnUpdatePosAction = onScrollAction;
        mIsInited = true;
        return SetContentSize<T>();
    }

    /// <summary>Changes the number of rows and prepares the cells again; null when the list was never set up.</summary>
    public T[]? AdjustDataCount<T>(int dataCount)
        where T : class
    {
        if (!mIsInited)
        {
            return null;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(dataCount);
        mMaxDataCount = dataCount;
        return SetContentSize<T>();
    }

    /// <summary>Shows the rows in view again; with <paramref name="resetPos"/> the list first goes back to its start.</summary>
    public void Refresh(bool resetPos)
    {
        StopMovement();
        if (resetPos && Content is not null)
        {
            Content.AnchoredPosition = Vector2.Zero;
        }

        if (!mIsInited || Content is null)
        {
            return;
        }

        var head = HeadIndex(Content.AnchoredPosition);
        mCurHeadmostDataIndex = head;
        for (var i = Math.Max(head, 0); i <= head + mShowCellCount - 1; i++)
        {
            DisplayDataCell(i);
        }
    }

    /// <summary>Moves the content to an anchored position and updates the cells.</summary>
    public void MoveToPosition(Vector2 position) => SetContentAnchoredPosition(position);

    /// <summary>Jumps to a normalized position along the list (1 = start of a vertical list, 0 = its end).</summary>
    public void InstantlyDisplayToPos(float normalizedPos)
    {
        NormalizedOnAxis = normalizedPos;
        Refresh(false);
    }

    /// <summary>Glides to a normalized position over <paramref name="duration"/> seconds, one step per fixed step.</summary>
    public void SlowScrollToPos(float normalizedPos, float duration)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            StopSlowScroll();
            InstantlyDisplayToPos(normalizedPos);
            return;
        }

        mIsSlowScroll = true;
        mSlowStartPos = NormalizedOnAxis;
        mSlowEndPos = normalizedPos;
        mSlowDuration = duration;
        mSlowCostTime = 0f;
        Refresh(false);
        StopGlideRoutine();
        mSlowAnimRoutine = StartRoutine(Glide());
    }

    /// <summary>Stops a running glide where it is.</summary>
    public void StopSlowScroll()
    {
        StopGlideRoutine();
        mIsSlowScroll = false;
    }

    /// <summary>
    /// Places one data row on its cell (data index mod the number of cells), naming the cell
    /// "{data index}_{cell index}"; a cell whose row is past the data is hidden instead.
    /// </summary>
    public void DisplayDataCell(int dataIndex)
    {
        var cells = mCachedCellArray;
        if (dataIndex < 0 || cells.Length == 0)
        {
            return;
        }

        var cellIndex = dataIndex % cells.Length;
        var cell = cells[cellIndex];
        cell.Name = CellName(dataIndex, cellIndex);
        if (dataIndex < mMaxDataCount)
        {
            if (!cell.ActiveSelf)
            {
                cell.SetActive(true);
            }

            cell.LocalPosition = RowPosition(dataIndex);
            _cellRows[cellIndex] = dataIndex;
            mOnUpdatePosAction?.Invoke(dataIndex, cellIndex);
        }
        else
        {
            if (cell.ActiveSelf)
            {
                cell.SetActive(false);
            }

            _cellRows[cellIndex] = -1;
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        StopSlowScroll();
        base.OnBeginDrag(eventData);
    }

    /// <summary>Every move of the content, by drag, coasting or code, brings the rows that came into view.</summary>
    protected override void SetContentAnchoredPosition(Vector2 position)
    {
        base.SetContentAnchoredPosition(position);
        if (!mIsInited || Content is null)
        {
            return;
        }

        var head = HeadIndex(Content.AnchoredPosition);
        var old = mCurHeadmostDataIndex;
        if (head == old)
        {
            return;
        }

        if (Math.Abs(head - old) >= mShowCellCount)
        {
            // A whole list's worth or more: every cell gets a new row, so only the rows now in view are placed.
            for (var row = Math.Max(head, 0); row <= head + mShowCellCount - 1 && row < mMaxDataCount; row++)
            {
                PlaceEnteredRow(row);
            }
        }
        else if (head > old)
        {
            for (var i = old; i <= head; i++)
            {
                var row = i + mShowCellCount - 1;
                if (row < mMaxDataCount)
                {
                    PlaceEnteredRow(row);
                }
            }
        }
        else
        {
            for (var i = old; i >= head; i--)
            {
                if (i >= 0)
                {
                    PlaceEnteredRow(i);
                }
            }
        }

        mCurHeadmostDataIndex = head;
    }

    protected override void OnDisable()
    {
        StopSlowScroll();
        base.OnDisable();
    }

    /// <summary>Sizes the content for the rows, works out how many cells are needed and makes sure they exist.</summary>
    private T[] SetContentSize<T>()
        where T : class
    {
        var content = Content ?? throw new InvalidOperationException($"{nameof(ScrollRectSimpleEx)} on '{Node.Name}' has no content.");
        if (content.Node.ChildCount == 0)
        {
            throw new InvalidOperationException($"{nameof(ScrollRectSimpleEx)} on '{Node.Name}': the content needs a template cell as its first child.");
        }

        var view = Viewport ?? Node.Rect ?? throw new InvalidOperationException($"{nameof(ScrollRectSimpleEx)} on '{Node.Name}' has no viewport.");
        float extent;
        float rowSize;
        if (IsVerticalList)
        {
            content.Pivot = new Vector2(0.5f, 1f);
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.SetSize(new Vector2(mCellWidth, mCellHeight * mMaxDataCount));
            extent = view.Rect.Height;
            rowSize = mCellHeight;
        }
        else
        {
            content.Pivot = new Vector2(0f, 0.5f);
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.SetSize(new Vector2(mCellWidth * mMaxDataCount, mCellHeight));
            extent = view.Rect.Width;
            rowSize = mCellWidth;
        }

        // Rect changes apply at once in this engine, so there is no layout pass to force here.
        mShowCellCount = Math.Min((int)MathF.Floor(extent / rowSize) + 2, mMaxDataCount);

        var contentNode = content.Node;
        while (contentNode.ChildCount < mShowCellCount)
        {
            NodeCloner.Instantiate(contentNode.GetChild(0), contentNode);
        }

        var cells = new Node[mShowCellCount];
        var views = new T[mShowCellCount];
        for (var i = 0; i < contentNode.ChildCount; i++)
        {
            var child = contentNode.GetChild(i);
            if (i >= mShowCellCount)
            {
                child.SetActive(false);
                continue;
            }

            child.SetActive(true);
            cells[i] = child;
            views[i] = child.GetComponent<T>()
                ?? throw new InvalidOperationException($"{nameof(ScrollRectSimpleEx)} on '{Node.Name}': cell '{child.Name}' has no {typeof(T).Name}.");
        }

        mCachedCellArray = cells;
        _cellRows = new int[mShowCellCount];
        Array.Fill(_cellRows, -1);
        _cellNames.Clear();
        return views;
    }

    /// <summary>Places a row that scrolled into view, unless its cell already shows it (the owner hears of each row once).</summary>
    private void PlaceEnteredRow(int row)
    {
        var cellIndex = row % mCachedCellArray.Length;
        if (_cellRows[cellIndex] == row && mCachedCellArray[cellIndex].ActiveSelf)
        {
            return;
        }

        DisplayDataCell(row);
    }

    private int HeadIndex(Vector2 anchored) => IsVerticalList
        ? (int)(anchored.Y / mCellHeight)
        : (int)(-anchored.X / mCellWidth);

    private Vector3 RowPosition(int dataIndex) => IsVerticalList
        ? new Vector3(0f, -mCellHeight * dataIndex, 0f)
        : new Vector3(mCellWidth * dataIndex, 0f, 0f);

    // Names are kept per row, so scrolling back and forth allocates nothing once every row has been seen.
    private string CellName(int dataIndex, int cellIndex)
    {
        if (!_cellNames.TryGetValue(dataIndex, out var name))
        {
            name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", dataIndex, cellIndex);
            _cellNames[dataIndex] = name;
        }

        return name;
    }

    private void StopGlideRoutine()
    {
        if (mSlowAnimRoutine is not null)
        {
            StopRoutine(mSlowAnimRoutine);
            mSlowAnimRoutine = null;
        }
    }

    private IEnumerator Glide()
    {
        var clock = Node.Scene.Runtime.Clock;
        while (true)
        {
            if (mIsSlowScroll)
            {
                var t = Math.Clamp(mSlowCostTime / mSlowDuration, 0f, 1f);
                NormalizedOnAxis = mSlowStartPos + ((mSlowEndPos - mSlowStartPos) * t);
                Refresh(false);
            }

            if (!mIsSlowScroll || mSlowCostTime >= mSlowDuration)
            {
                break;
            }

            yield return WaitForFixedStep.Instance;
            mSlowCostTime += clock.FixedDeltaTime;
        }

        mSlowAnimRoutine = null;
        mIsSlowScroll = false;
        Refresh(false);
    }
}
