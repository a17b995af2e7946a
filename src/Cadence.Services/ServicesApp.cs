using Cadence.Services.Admin;
using Cadence.Services.Admin.Page;
using Cadence.Services.Analytics;
using Cadence.Services.Configuration;
using Cadence.Services.Http;
using Cadence.Services.Storage;
using Cadence.Services.Uploads;
using Microsoft.AspNetCore.Diagnostics;

namespace Cadence.Services;

/// <summary>Builds the server: settings, storage (created and migrated before the first request), endpoints.</summary>
public static class ServicesApp
{
    /// <summary>Connections waiting to be accepted; the system's own cap (somaxconn) may be lower.</summary>
    public const int ListenBacklog = 4096;

    /// <param name="args">Command-line settings (--Services:Listen=..., and the like).</param>
    /// <param name="contentRoot">Folder of the settings file; the working folder when null.</param>
    /// <param name="clock">The server's clock: the request-time window and the rate limits read it.</param>
    public static async Task<WebApplication> BuildAsync(string[] args, string? contentRoot = null, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = contentRoot });
        var options = builder.Configuration.GetSection(ServicesOptions.Section).Get<ServicesOptions>() ?? new ServicesOptions();
        builder.WebHost.UseUrls(options.Listen);

        // The endpoints read bodies up to their own bounds; this only stops one far past all of them.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = Math.Max(options.Analytics.MaxBodyBytes, options.Uploads.MaxBodyBytes) + 1024L);

        // Games open their connections in bursts (a release, a popular hour); past the listen queue the
        // kernel drops a connection attempt and the client retries only a second later.
        builder.WebHost.UseSockets(sockets => sockets.Backlog = ListenBacklog);

        clock ??= TimeProvider.System;
        var database = ServiceDatabase.Open(options);
        var source = database.Source;
        await SchemaMigrations.ApplyAsync(source, database.Dialect, clock.GetUtcNow(), CancellationToken.None);

        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.Uploads);
        builder.Services.AddSingleton(options.Analytics);
        // Made by a factory so that the container disposes it (and closes its pool) with the server.
        builder.Services.AddSingleton(_ => source);
        builder.Services.AddSingleton<IServiceStore>(new SqlServiceStore(source, database.Dialect));
        builder.Services.AddSingleton(new Projects(options.Projects.Keys));
        builder.Services.AddSingleton(new AdminGate(options.AdminToken));
        builder.Services.AddSingleton(new UploadGuards(options.Uploads, clock));
        AdminPage.AddServices(builder.Services, options, source, database.Dialect, clock);
        ConfigCaching.AddTo(builder.Services, builder.Configuration);
        var behindProxy = ProxyOptions.AddTo(builder.Services, builder.Configuration);

        var app = builder.Build();
        if (behindProxy)
        {
            app.UseForwardedHeaders();
        }

        // A fault of the server answers the envelope with code 500 and is logged; no stack trace leaves it.
        app.UseExceptionHandler(failed => failed.Run(async context =>
        {
            var fault = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            if (fault is not null)
            {
                ServicesLog.Failed(app.Logger, fault, context.Request.Path);
            }

            await Envelope.Refuse(Codes.ServerFault, "server error", StatusCodes.Status500InternalServerError).ExecuteAsync(context);
        }));
        app.UseStatusCodePages(async status =>
        {
            var response = status.HttpContext.Response;
            await Envelope.Refuse(response.StatusCode, response.StatusCode == StatusCodes.Status404NotFound ? "no such address" : "request refused", response.StatusCode)
                .ExecuteAsync(status.HttpContext);
        });

        ConfigEndpoints.Map(app);
        SubmitEndpoint.Map(app);
        IngestEndpoint.Map(app);
        AdminEndpoints.Map(app);
        AdminPage.Map(app);
        ServicesLog.Started(app.Logger, database.Description, options.Projects.Count, options.AdminToken.Length > 0 ? "on" : "off (no admin token)");
        return app;
    }
}

internal static partial class ServicesLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Data: {Storage}; {Count} project(s); admin endpoints {Admin}")]
    public static partial void Started(ILogger logger, string storage, int count, string admin);

    [LoggerMessage(Level = LogLevel.Error, Message = "Request {Path} failed")]
    public static partial void Failed(ILogger logger, Exception fault, PathString path);
}
