using System.Collections;
using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Game.Frame;

/// <summary>
/// A burst of coins: they pop out one after another around the panel, scatter, hold a moment and
/// then fly to the target at a steady speed. They stay where they land.
/// </summary>
public sealed class FlyCoinPanel : Component
{
    public const int CoinCount = 10;
    public const float SpawnIntervalSeconds = 0.1f;
    public const float ScatterRange = 200f;
    public const float ScatterSeconds = 0.5f;
    public const float HoldSeconds = 0.2f;

    /// <summary>The coin copied for each one that flies.</summary>
    public Node? coin;

    /// <summary>Where the coins fly to.</summary>
    public Node? coinEndPos;

    /// <summary>The coins' flying speed, in layout units per second.</summary>
    public float moveSpeed = 500f;

    /// <summary>The coins made so far, in the order they were made.</summary>
    public List<Node> Coins { get; } = [];

    protected override void Start()
    {
        coin?.SetActive(false);
        StartRoutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        for (var i = 0; i < CoinCount; i++)
        {
            Fly();
            yield return new WaitForSeconds(SpawnIntervalSeconds);
        }
    }

    private void Fly()
    {
        if (coin is null || coinEndPos is null)
        {
            return;
        }

        var copy = NodeCloner.Instantiate(coin, Node);
        copy.SetActive(true);
        copy.LocalScale = Vector3.Zero;
        Coins.Add(copy);
        var start = copy.LocalPosition;
        var end = coinEndPos.LocalPosition;
        var offset = new Vector3(EngineRandom.Range(-ScatterRange, ScatterRange), EngineRandom.Range(-ScatterRange, ScatterRange), 0f);

        // The flight time is set by the distance from where the coin was copied, not from where it scattered to.
        var flight = Vector3.Distance(start, end) / moveSpeed;
        Tween.Sequence()
            .Append(copy.LocalMoveBy(offset, ScatterSeconds))
            .Join(copy.ScaleTo(1f, ScatterSeconds))
            .AppendInterval(HoldSeconds)
            .Append(copy.LocalMoveTo(end, flight));
    }
}
