using System.Globalization;
using System.Text;
using Cadence.Game.Sdk;
using Cadence.Services.Uploads;

namespace Cadence.Services.Tests;

public sealed class ProxyTests
{
    public static TheoryData<string?, int[], string[]> Cases => new()
    {
        // No proxy trusted: the header is anyone's to write, so the three share the connection's address.
        { null, [200, 200, 429], ["127.0.0.1", "127.0.0.1"] },
        { "10.1.2.3", [200, 200, 429], ["127.0.0.1", "127.0.0.1"] },
        // The test's own connection is the proxy: each player counts on its own, by the address it forwarded.
        { "127.0.0.1", [200, 200, 200], ["203.0.113.9", "203.0.113.8", "203.0.113.7"] },
        { "127.0.0.0/8", [200, 200, 200], ["203.0.113.9", "203.0.113.8", "203.0.113.7"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_per_address_limit_reads_the_forwarded_address_only_from_a_trusted_proxy(string? trusted, int[] codes, string[] stored)
    {
        string[] settings = trusted is null ? ["Uploads:PerAddress=2"] : ["Uploads:PerAddress=2", "Proxy:Trusted:0=" + trusted];
        await using var server = await ServicesServer.StartAsync(settings: settings);

        var answers = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // A player who writes a header of its own at the far end of the chain, and the proxy's entry after it.
            answers.Add(await Upload(server, "device-" + i, "198.51.100.1, 203.0.113." + (9 - i)));
        }

        Assert.Equal(codes, answers);
        var addresses = (await server.AdminData("/feedback")).EnumerateArray().Select(f => f.GetProperty("address").GetString()).Reverse();
        Assert.Equal(stored, addresses);
    }

    private static async Task<int> Upload(ServicesServer server, string device, string forwardedFor)
    {
        var signed = DeviceInfoRequest.Build(new DeviceInfoRequest.Inputs(
            EventHost: "", ProjectVersion: "1.0.0", ToggleType: 1, Email: "", Content: "hello", ProjectId: ServicesServer.ProjectId,
            DeviceNum: device, Device: [new("deviceType", 2)], RequestTime: RequestClock.Now(server.Clock).ToString(CultureInfo.InvariantCulture)));
        using var request = new HttpRequestMessage(HttpMethod.Post, signed.Url[signed.Url.IndexOf("/api/", StringComparison.Ordinal)..])
        {
            Content = new StringContent(signed.Body, Encoding.UTF8, "application/json"),
        };
        foreach (var (name, value) in signed.Headers)
        {
            request.Headers.Add(name, value);
        }

        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await server.Http.SendAsync(request);
        return (await ServicesServer.Read(response)).Code;
    }
}
