using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Assets;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Gameplay;

/// <summary>One tick of the hit-error bar as it stands: the tap's error, where it sits (-1 the early edge, +1 the late one), how bright it is and how old.</summary>
public readonly record struct HitErrorTick(float ErrorMs, float Position, float Alpha, float AgeSeconds);

/// <summary>
/// The thin bar under the score: the grade windows as coloured bands centred on a perfect tap, and a
/// tick for each graded tap at its timing error, early to the left and late to the right, fading
/// away over <see cref="FadeSeconds"/>; the newest tick stands taller and brighter. The ticks are a
/// fixed pool made with the bar, the oldest reused first, so a tap and a frame allocate nothing.
/// </summary>
/// <remarks>The bar builds its own pieces inside the rectangle its layout gives it: bands and ticks are placed by anchors, so they follow the bar's width.</remarks>
public sealed class HitErrorBar : Component
{
    /// <summary>How long a tick takes to fade out.</summary>
    public const float FadeSeconds = 2.5f;

    /// <summary>Ticks on the bar at most; a tap past that reuses the oldest.</summary>
    public const int TickCapacity = 24;

    /// <summary>How bright an older tick starts, against the newest one's full brightness.</summary>
    public const float OlderTickAlpha = 0.85f;

    public const string WhiteSpritePath = "Assets/DadevArov/Sprites/UI/white.png";

    // The bands leave a strip of the dark track above and below them, where the white ticks show best.
    private const float BandBottom = 0.22f;

    // Outermost first, so the narrower bands draw over the wider ones.
    private static readonly int[] s_bandGrades = [HitWindows.Ok, HitWindows.Good, HitWindows.Great, HitWindows.Perfect];

    private static readonly Color s_track = Html("#1A0A3DD9");
    private static readonly Color s_ok = Html("#7B61FFFF");
    private static readonly Color s_good = Html("#2EC4B6FF");
    private static readonly Color s_great = Html("#8BE04EFF");
    private static readonly Color s_perfect = Html("#FFD166FF");
    private static readonly Color s_centre = Html("#1A0A3DFF");
    private static readonly Color s_tick = Color.White;

    private readonly Image?[] _bands = new Image?[HitWindows.Perfect + 1];
    private readonly Image[] _ticks = new Image[TickCapacity];
    private readonly float[] _errors = new float[TickCapacity];
    private readonly float[] _ages = new float[TickCapacity];
    private int _newest = -1;
    private int _live;
    private bool _built;

    /// <summary>The windows the bands show and the ticks are placed against.</summary>
    public GradeWindows Windows { get; private set; } = GradeWindows.Standard;

    /// <summary>Ticks still on the bar.</summary>
    public int LiveTicks => _live;

    /// <summary>Shows <paramref name="windows"/> as the bands and clears every tick.</summary>
    public void Show(GradeWindows windows)
    {
        Build();
        Windows = windows;
        for (var i = 0; i < s_bandGrades.Length; i++)
        {
            var grade = s_bandGrades[i];
            var half = 0.5f * BandShare(grade);
            if (_bands[grade] is { } band)
            {
                band.RectTransform.AnchorMin = new Vector2(0.5f - half, BandBottom);
                band.RectTransform.AnchorMax = new Vector2(0.5f + half, 1f - BandBottom);
            }
        }

        for (var i = 0; i < TickCapacity; i++)
        {
            _ticks[i].Node.SetActive(false);
        }

        _live = 0;
        _newest = -1;
    }

    /// <summary>The share of the bar's width the band of <paramref name="grade"/> covers: 1 for the Ok window.</summary>
    public float BandShare(int grade) => Windows.OkMs <= 0f ? 0f : Windows.HalfWidthOf(grade) / Windows.OkMs;

    /// <summary>Where an error of <paramref name="errorMs"/> sits on the bar: -1 the early edge, 0 the centre, +1 the late edge; clamped to the edges.</summary>
    public float PositionOf(float errorMs) => Windows.OkMs <= 0f ? 0f : Math.Clamp(errorMs / Windows.OkMs, -1f, 1f);

    /// <summary>Puts a tick for a tap <paramref name="errorMs"/> late (negative early); it becomes the newest.</summary>
    public void AddTick(float errorMs)
    {
        Build();
        var slot = (_newest + 1) % TickCapacity;
        if (!_ticks[slot].Node.ActiveSelf)
        {
            _live++;
        }

        _errors[slot] = errorMs;
        _ages[slot] = 0f;
        var x = 0.5f + (0.5f * PositionOf(errorMs));
        var rect = _ticks[slot].RectTransform;
        rect.AnchorMin = new Vector2(x, 0f);
        rect.AnchorMax = new Vector2(x, 1f);
        _ticks[slot].Node.SetActive(true);

        var previous = _newest;
        _newest = slot;
        if (previous >= 0 && _ticks[previous].Node.ActiveSelf)
        {
            Paint(previous);
        }

        Paint(slot);
    }

    /// <summary>The tick <paramref name="newestFirst"/> places back from the newest (0 the newest); null when there are not that many on the bar.</summary>
    public HitErrorTick? TickAt(int newestFirst)
    {
        if (newestFirst < 0 || newestFirst >= _live || _newest < 0)
        {
            return null;
        }

        var slot = ((_newest - newestFirst) % TickCapacity + TickCapacity) % TickCapacity;
        return new HitErrorTick(_errors[slot], PositionOf(_errors[slot]), _ticks[slot].Color.A, _ages[slot]);
    }

    protected override void Awake() => Build();

    protected override void Update()
    {
        if (_live == 0)
        {
            return;
        }

        var dt = Time.DeltaTime;
        for (var i = 0; i < TickCapacity; i++)
        {
            if (!_ticks[i].Node.ActiveSelf)
            {
                continue;
            }

            _ages[i] += dt;
            if (_ages[i] >= FadeSeconds)
            {
                _ticks[i].Node.SetActive(false);
                _live--;
                continue;
            }

            Paint(i);
        }
    }

    private void Paint(int slot)
    {
        var newest = slot == _newest;
        var start = newest ? 1f : OlderTickAlpha;
        _ticks[slot].Color = s_tick.WithAlpha(start * (1f - (_ages[slot] / FadeSeconds)));

        // The newest stands proud of the bar; the others stay within it.
        var rect = _ticks[slot].RectTransform;
        rect.SizeDelta = newest ? new Vector2(8f, 14f) : new Vector2(6f, 0f);
    }

    private void Build()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        var sprite = Loader.LoadAsset<Sprite>(WhiteSpritePath);
        Piece("track", sprite, s_track, Vector2.Zero, Vector2.One, Vector2.Zero);
        foreach (var grade in s_bandGrades)
        {
            _bands[grade] = Piece("band" + grade, sprite, BandColour(grade), new Vector2(0f, BandBottom), new Vector2(1f, 1f - BandBottom), Vector2.Zero);
        }

        Piece("centre", sprite, s_centre, new Vector2(0.5f, 0.15f), new Vector2(0.5f, 0.85f), new Vector2(3f, 0f));
        var ticks = new Node("ticks", Node);
        ticks.AddComponent<RectTransform>().StretchToParent();
        for (var i = 0; i < TickCapacity; i++)
        {
            var tick = Piece("tick", sprite, s_tick, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(6f, 0f), ticks);
            tick.Node.SetActive(false);
            _ticks[i] = tick;
        }

        Show(Windows);
    }

    private Image Piece(string name, Sprite? sprite, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Node? parent = null)
    {
        var node = new Node(name, parent ?? Node);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Color BandColour(int grade) => grade switch
    {
        HitWindows.Perfect => s_perfect,
        HitWindows.Great => s_great,
        HitWindows.Good => s_good,
        _ => s_ok,
    };

    private static Color Html(string html) => HtmlColor.TryParse(html, out var color) ? color : Color.White;
}
