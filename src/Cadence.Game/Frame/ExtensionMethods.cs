using System.Runtime.CompilerServices;
using Cadence.Engine.Net;

namespace Cadence.Game.Frame;

public static class ExtensionMethods
{
    /// <summary>
    /// Lets game code <c>await</c> a web request: the await ends, without a value, when the request
    /// reports completion on the main thread.
    /// </summary>
    public static TaskAwaiter GetAwaiter(this WebRequestOperation op)
    {
        ArgumentNullException.ThrowIfNull(op);
        return op.AsTask().GetAwaiter();
    }
}
