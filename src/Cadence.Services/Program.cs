/*
 * Builds the server, storage migrated first, then serves until shutdown and disposes it.
 */
namespace Cadence.Services;

public static class Program
{
    public static async Task Main(string[] args)
    {
        await using var app = await ServicesApp.BuildAsync(args);
        await app.RunAsync();
    }
}
