using System.Globalization;
using System.Numerics;
using System.Text;
using Cadence.Engine;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;
using Cadence.Game.Assets;

namespace Cadence.Game.Gameplay;

/// <summary>The shape that bursts behind the character on a hit.</summary>
public sealed class AttackTu : Component
{
    /// <summary>The shape pictures; {0} is 1 to <see cref="PictureCount"/>.</summary>
    public const string PicturePath = "Assets/DadevArov/UI/Game/tuxing{0}.png";

    public const int PictureCount = 5;

    /// <summary>How long a shape grows and turns before it goes back to its pool.</summary>
    public const float BurstSeconds = 1.5f;

    /// <summary>The shape's image; set in its layout.</summary>
    public Image? attackTu;

    /// <summary>The colours a shape may take, as RGB hex without "#".</summary>
    public string[] colorArr = ["ffffff", "4a4a4a", "ff6c4f", "61dcff"];

    // Made once: a shape that shows a picture for the first time looks it up without building its path.
    private static readonly string[] s_picturePaths = BuildPicturePaths();

    // A shape bursts on every hit, so its pictures and colours are looked up once per shape.
    private readonly Sprite?[] _pictures = new Sprite?[PictureCount + 1];
    private Color[]? _colors;
    private Action? _backToPool;

    /// <summary>Gives the shape a random picture and colour, then grows and turns it once and pools it.</summary>
    public void StartAnim()
    {
        var colorIndex = EngineRandom.Range(0, colorArr.Length);
        var picture = EngineRandom.Range(1, PictureCount + 1);
        if (attackTu is { } image)
        {
            image.Sprite = Picture(picture);
            image.SetNativeSize();
            image.Color = Colors()[colorIndex];
        }

        var scale = EngineRandom.Range(1f, 3f);
        var angle = EngineRandom.Range(-720, 720);
        Tween.Sequence()
            .Append(Node.ScaleTo(scale, BurstSeconds))
            .Join(Node.LocalRotateTo(new Vector3(0f, 0f, angle), BurstSeconds, RotateMode.Fast))
            .OnComplete(_backToPool ??= BackToPool)
            .SetRecyclable();
    }

    private Sprite? Picture(int number) =>
        _pictures[number] ??= Loader.LoadAsset<Sprite>(s_picturePaths[number]);

    private static string[] BuildPicturePaths()
    {
        var format = CompositeFormat.Parse(PicturePath);
        var paths = new string[PictureCount + 1];
        for (var number = 1; number <= PictureCount; number++)
        {
            paths[number] = string.Format(CultureInfo.InvariantCulture, format, number);
        }

        return paths;
    }

    private Color[] Colors()
    {
        if (_colors is null || _colors.Length != colorArr.Length)
        {
            _colors = new Color[colorArr.Length];
            for (var i = 0; i < colorArr.Length; i++)
            {
                _colors[i] = HtmlColor.TryParse("#" + colorArr[i], out var color) ? color : Color.White;
            }
        }

        return _colors;
    }

    private void BackToPool()
    {
        if (!IsDestroying && !IsDestroyed)
        {
            GameMainManager.Instance.RemoveFlyPic(Node);
        }
    }
}
