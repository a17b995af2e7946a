using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Cadence.Services.Http;

/// <summary>
/// The load balancers or proxies in front of the server. Behind one, every request comes from its
/// address, so the per-address limit would count all players as one; the client's address is then
/// read from X-Forwarded-For, but only on requests that come from an address listed here, since
/// anyone can write that header.
/// </summary>
public sealed class ProxyOptions
{
    public const string Section = "Services:Proxy";

    /// <summary>Addresses ("10.0.0.5") or networks ("10.0.0.0/8") of trusted proxies; empty: X-Forwarded-For is ignored.</summary>
    public List<string> Trusted { get; set; } = [];

    /// <summary>Reads the settings; true when some proxy is trusted, with the forwarded-headers options set for them only.</summary>
    public static bool AddTo(IServiceCollection services, IConfiguration configuration)
    {
        var options = configuration.GetSection(Section).Get<ProxyOptions>() ?? new ProxyOptions();
        var trusted = options.Trusted.Where(t => !string.IsNullOrWhiteSpace(t)).Select(t => t.Trim()).ToList();
        if (trusted.Count == 0)
        {
            return false;
        }

        var proxies = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (var entry in trusted)
        {
            if (entry.Contains('/', StringComparison.Ordinal))
            {
                networks.Add(System.Net.IPNetwork.TryParse(entry, out var network) ? network : throw Unreadable(entry));
            }
            else
            {
                proxies.Add(IPAddress.TryParse(entry, out var address) ? address : throw Unreadable(entry));
            }
        }

        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;

            // The defaults trust loopback; only what the settings name is trusted here. The chain is
            // followed from the nearest hop while each hop is a trusted proxy, so a client's own
            // entries at the far end are never reached.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            forwarded.ForwardLimit = null;
            proxies.ForEach(forwarded.KnownProxies.Add);
            networks.ForEach(forwarded.KnownIPNetworks.Add);
        });
        return true;
    }

    private static InvalidOperationException Unreadable(string entry) =>
        new($"{Section}:Trusted holds '{entry}', which is neither an address nor a network such as 10.0.0.0/8");
}
