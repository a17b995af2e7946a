using System.Collections.Concurrent;
using System.Numerics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;
using Cadence.Game.Startup;
using UiText = Cadence.Engine.UI.Text;

namespace Cadence.Game.Tests.Sdk;

/// <summary>
/// The started game with ads on over a house-ad network whose clock moves only when a test says so.
/// The network's thread is real; <see cref="Sync"/> waits for it to run dry and lets the game take
/// what it posted, so a test reads the outcome of each step without waiting on the wall clock.
/// </summary>
internal sealed class AdsTestBed : IDisposable
{
    public const string RewardUnit = "REWARD-UNIT";
    public const string InsertUnit = "INSERT-UNIT";
    public const string SplashUnit = "SPLASH-UNIT";

    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(20);

    public AdsTestBed(AdSimulationSettings? simulation = null, bool adsOn = true)
    {
        Screens.Source.Layouts[AdsCardPanel.LayoutPath] = new CodeLayout(nameof(AdsCardPanel), fill: FillCard);
        Picture(HouseAdCreative.DiscPicture);
        for (var role = 1; role <= 6; role++)
        {
            Picture($"Assets/DadevArov/UI/RoleIcon/role{role}.png");
        }

        Simulation = simulation ?? new AdSimulationSettings { LoadSeconds = 1, Seed = 7 };
        GameSettings.Current = GameSettings.Current with
        {
            IdentifierSets = new Dictionary<string, IReadOnlyDictionary<string, string>>
            {
                [SDKID.AppliedSet] = new Dictionary<string, string>
                {
                    [nameof(SDKID.TpRewardVideoId)] = RewardUnit,
                    [nameof(SDKID.TpInsertId)] = InsertUnit,
                    [nameof(SDKID.TpBannerId)] = "",
                    [nameof(SDKID.TpSpId)] = SplashUnit,
                },
            },
            AdSimulation = Simulation,
        };
        SDKID.InitIDs();
        GameConfig.Instance.haveAd = adsOn;
        AdsEventTrail.Current.Watcher = (name, properties) => Trail.Enqueue((name, properties));
        EventCenter.AddListener(AdsEvent.广告次数变化, () => CountChanges++);
        EventCenter.AddListener<SDKInitType, SDKInitSuccessType>(SDKInitType.InitSuccess, kind => Loaded.Add(kind));
        Network = new HouseAdNetwork(Simulation, Clock, new AdsCardPresenter(Screens.Game.Runtime));
        AdsController.Init(Network);
        Sync();
    }

    public ScreensTestBed Screens { get; } = new();

    public AdSimulationSettings Simulation { get; }

    public ManualAdClock Clock { get; } = new();

    public HouseAdNetwork Network { get; }

    /// <summary>Every ad analytics event in the order sent, with its properties.</summary>
    public ConcurrentQueue<(string Name, IReadOnlyDictionary<string, object> Properties)> Trail { get; } = new();

    public int CountChanges { get; private set; }

    public List<SDKInitSuccessType> Loaded { get; } = [];

    public AdsTpPlatform Adapter => (AdsTpPlatform)AdsController.adsInstance!;

    public AdsCardPanel? Card => PanelController.Instance.GetPanel(nameof(AdsCardPanel)) as AdsCardPanel;

    public IEnumerable<string> Logs => Screens.Game.Logs.Entries.Select(e => e.Message);

    /// <summary>The names of the events sent since the last call.</summary>
    public List<string> TakeEvents()
    {
        var names = new List<string>();
        while (Trail.TryDequeue(out var sent))
        {
            names.Add(sent.Name);
        }

        return names;
    }

    /// <summary>Lets the loads in flight finish on the network's clock.</summary>
    public void FinishLoads()
    {
        Clock.Advance(Simulation.LoadSeconds);
        Sync();
    }

    /// <summary>Runs the network and the game until neither has anything left for the other.</summary>
    public void Sync()
    {
        for (var round = 0; round < 20; round++)
        {
            Assert.True(Network.WhenIdle().Wait(s_guard), "the ad network's thread did not settle");
            if (Screens.Game.Runtime.Dispatcher.PendingCount == 0)
            {
                return;
            }

            Screens.Host.Step(ScreensTestBed.Frame);
        }

        Assert.Fail("the ad network and the game kept posting to each other");
    }

    /// <summary>Game time passes, frame by frame, with the network kept in step.</summary>
    public void RunFor(double seconds)
    {
        Screens.RunFor(seconds);
        Sync();
    }

    public void Tap(string path)
    {
        ScreensTestBed.Tap(Card ?? throw new InvalidOperationException("no ad card is up"), path);
        Sync();
    }

    public void Dispose()
    {
        Network.Dispose();
        Screens.Dispose();
    }

    private void Picture(string path) =>
        Screens.Source.Assets[path] = Sprite.Whole(Path.GetFileNameWithoutExtension(path), new Texture(path, 4, 4, ReadOnlyMemory<byte>.Empty));

    private static void FillCard(Node root)
    {
        var card = Child(root, "card");
        card.AddComponent<Image>();
        card.AddComponent<Button>();
        Child(card, "closeBtn").AddComponent<Button>();
        Child(card, "playBtn").AddComponent<Button>();
        Child(card, "art").AddComponent<Image>();
        foreach (var text in new[] { "countdown", "kicker", "title", "tagline" })
        {
            Child(card, text).AddComponent<UiText>();
        }

        Child(Child(card, "progress"), "fill");
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 40);
        return node;
    }
}
