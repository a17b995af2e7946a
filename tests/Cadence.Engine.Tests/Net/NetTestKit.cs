using Cadence.Engine.Net;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Net;

internal static class NetTestKit
{
    // Only a safety net for a broken build: loopback exchanges end in milliseconds.
    private static readonly TimeSpan s_exchangeLimit = TimeSpan.FromSeconds(20);

    public static HeadlessHost NewHost() => new(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });

    /// <summary>Waits until the network side of the exchange has ended and handed its outcome over.</summary>
    public static void WaitForTransfer(WebRequestOperation operation) =>
        Assert.True(operation.Transfer.Wait(s_exchangeLimit), "The exchange did not end.");

    /// <summary>
    /// Lets the exchange end, checks the game has not seen it yet, then runs the one frame whose pump
    /// must deliver it.
    /// </summary>
    public static WebRequest Deliver(HeadlessHost host, WebRequestOperation operation)
    {
        WaitForTransfer(operation);
        Assert.False(operation.IsDone);
        host.Step();
        Assert.True(operation.IsDone);
        return operation.Request;
    }

    /// <summary>Sends the request and delivers its outcome.</summary>
    public static WebRequest Exchange(HeadlessHost host, WebRequest request) => Deliver(host, request.Send());
}
