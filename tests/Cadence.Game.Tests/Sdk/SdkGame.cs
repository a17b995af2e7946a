using Cadence.Engine.Platform;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>
/// A headless game whose outside services start: a machine with the memory asked for, an identifier
/// set with an attribution key (unless told otherwise) and an attribution stand-in that answers at once.
/// </summary>
internal sealed class SdkGame : IDisposable
{
    public const string DevKey = "devKeyFromTheSettings";
    public const string OlvaId = "olva0123";

    public SdkGame(int memoryMegabytes = 4096, string devKey = DevKey, bool withSet = true)
    {
        Game = new GameTestHost(platform: new HeadlessPlatform { Device = new DeviceFacts { SystemMemoryMegabytes = memoryMegabytes } });
        Attribution = new OrganicAttributionService(TimeSpan.Zero);
        AFManager.Service = Attribution;
        var sets = new Dictionary<string, IReadOnlyDictionary<string, string>>();
        if (withSet)
        {
            sets[SDKID.SDKID_Android_Overseas] = new Dictionary<string, string>
            {
                [nameof(SDKID.ProjectId)] = "project42",
                [nameof(SDKID.AfDevKey)] = devKey,
                [nameof(SDKID.OlvaId)] = OlvaId,
            };
        }

        Settings = new GameSettings { IdentifierSets = sets, Hosts = new Dictionary<string, string> { [AFManager.HostKey] = "attribution.example.test" } };
    }

    public GameTestHost Game { get; }

    public OrganicAttributionService Attribution { get; }

    public GameSettings Settings { get; }

    public static AFManager Af => AFManager.Instance;

    /// <summary>Starts the game; the services come up before the first frame.</summary>
    public SdkGame Start()
    {
        Game.StartGame(Settings);
        return this;
    }

    /// <summary>The milestone events the attribution service was sent.</summary>
    public IEnumerable<string> Milestones => Attribution.SentEvents;

    public void Dispose() => Game.Dispose();
}
