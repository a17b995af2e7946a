using System.Net.NetworkInformation;

namespace Cadence.Game.Frame;

/// <summary>Answers whether the device has a network connection; tests stand in a fake.</summary>
public interface INetWorkCheck
{
    bool IsConnected();
}

/// <summary>
/// The desktop's answer: connected while any network interface other than the loopback one is up.
/// </summary>
public sealed class NetWorkCheck : INetWorkCheck
{
    /// <summary>The check the game uses: this one unless a test has put its own in the game's context.</summary>
    public static INetWorkCheck Current
    {
        get => GameContext.Current.Get<INetWorkCheck>(static () => new NetWorkCheck());
        set => GameContext.Current.Set(value);
    }

    public bool IsConnected()
    {
        try
        {
            foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (face.OperationalStatus == OperationalStatus.Up && face.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // A machine that cannot list its interfaces is taken to be offline.
        }

        return false;
    }
}
