using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>Puts a house ad's card on screen: the network asks from its thread, the card opens on the game's.</summary>
public sealed class AdsCardPresenter(Runtime runtime) : IHouseAdPresenter
{
    public void Present(HouseAdShowing showing)
    {
        ArgumentNullException.ThrowIfNull(showing);
        runtime.Dispatcher.Post(_ =>
        {
            if (PanelController.Instance.Open<AdsCardPanel>(showing) is null)
            {
                // Without its card the ad can never end; it ends as one closed at once.
                showing.Closed();
            }
        }, null);
    }
}
