using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;
using Cadence.Game.Assets;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Gameplay;

/// <summary>The judgement word thrown up from a tap; its layout has an image on the root node.</summary>
/// <remarks>Its moves are relative and start on the next frame, so the level may place the word after <see cref="Init"/>.</remarks>
public sealed class FlyWorld : Component
{
    /// <summary>How long the word rises before it falls.</summary>
    public const float RiseSeconds = 0.3f;

    /// <summary>How long the word turns.</summary>
    public const float TurnSeconds = 1f;

    /// <summary>How long the word falls, from the end of its rise.</summary>
    public const float FallSeconds = 0.8f;

    /// <summary>How far the word falls.</summary>
    public const float FallDistance = 1000f;

    /// <summary>The combo at the moment the word was shown.</summary>
    public int comb;

    // Made once: a word that shows a grade for the first time looks it up without building its path.
    private static readonly string[] s_picturePaths = [.. Enumerable.Range(0, HitWindows.Perfect + 1).Select(AssetPath.GetFlyWordSprite)];

    // One picture per grade, 0 (the miss) to 4, looked up once per word.
    private readonly Sprite?[] _pictures = new Sprite?[HitWindows.Perfect + 1];
    private Action? _backToPool;

    /// <summary>Shows the word of grade <paramref name="level"/> (0 for a miss) and throws it, higher for a higher <paramref name="comb"/>.</summary>
    public void Init(int level, int comb)
    {
        if (Node.GetComponent<Image>() is { } image)
        {
            image.Sprite = Picture(level);
            image.SetNativeSize();
        }

        Node.LocalEulerAngles = Vector3.Zero;
        Node.LocalPosition = Vector3.Zero;
        this.comb = comb;
        StartAnim();
    }

    /// <summary>Rises by a random amount that grows with the combo, turns a little, falls, and goes back to its pool.</summary>
    public void StartAnim()
    {
        var dx = EngineRandom.Range(-200f, 200f);
        var dy = EngineRandom.Range(comb + 300, comb + 500);
        var rz = EngineRandom.Range(-100, 100);
        Tween.Sequence()
            .Insert(0f, Node.LocalMoveBy(new Vector3(dx, dy, 0f), RiseSeconds).SetEase(Ease.OutQuad))
            .Insert(0f, Node.LocalRotateTo(new Vector3(0f, 0f, rz), TurnSeconds))
            .Insert(RiseSeconds, Node.LocalMoveBy(new Vector3(0f, -FallDistance, 0f), FallSeconds).SetEase(Ease.InQuad))
            .OnComplete(_backToPool ??= BackToPool)
            .SetRecyclable();
    }

    private Sprite? Picture(int level)
    {
        if ((uint)level >= (uint)_pictures.Length)
        {
            return Loader.LoadAsset<Sprite>(AssetPath.GetFlyWordSprite(level));
        }

        return _pictures[level] ??= Loader.LoadAsset<Sprite>(s_picturePaths[level]);
    }

    private void BackToPool()
    {
        if (!IsDestroying && !IsDestroyed)
        {
            GameMainManager.Instance.RemoveFlyWords(Node);
        }
    }
}
