/*
 * Assembles the web application from one ServerOptions and starts it. StartAsync calls Build,
 * migrates the database and only then listens. Build registers the services through AddServices,
 * sets up the middleware and maps the endpoint groups. The stores are singletons, so requests
 * share the same instances and the same Database. ListeningAddress has an answer only once the
 * server has started.
 */
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tessary.Backend.Accounts;
using Tessary.Backend.Analytics;
using Tessary.Backend.Data;
using Tessary.Backend.Leaderboards;
using Tessary.Backend.Notifications;
using Tessary.Backend.Services;
using Tessary.Backend.Web;
using Tessary.Backend.Wire;

namespace Tessary.Backend;

/// <summary>Builds the web server: its services over one database, and every group of endpoints.</summary>
public static class TessaryServer
{
    /// <summary>Migrates the database and starts listening; the server is ready when this returns.</summary>
    public static async Task<WebApplication> StartAsync(ServerOptions options)
    {
        var app = Build(options);
        // Migration finishes before the port opens, so no request meets an old schema; if it
        // throws, the server never listens.
        await app.Services.GetRequiredService<Database>().MigrateAsync();
        await app.StartAsync();
        return app;
    }

    public static WebApplication Build(ServerOptions options)
    {
        // The content root is the program's own folder, so it does not depend on the directory the
        // server is started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.ListenUrl);
        // Request lines and headers are never logged: they carry tokens and codes.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        AddServices(builder.Services, options);
        OAuthEndpoints.AddRateLimits(builder.Services);
        var app = builder.Build();
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions
            {
                ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto | ForwardedHeaders.XForwardedHost,
            };
            // ASP.NET Core trusts loopback by default; clearing both lists leaves just the
            // configured proxies believed.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
            // Runs ahead of the rate limiter and the endpoints because it replaces
            // RemoteIpAddress, scheme and host. Placed later, the limiter would see the proxy's
            // address instead of the player's.
            app.UseForwardedHeaders(forwarded);
        }
        app.UseRateLimiter();
        WireEndpoints.Map(app);
        OAuthEndpoints.Map(app);
        AccountEndpoints.Map(app);
        NotificationEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        AvatarEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        // An address that is null or in no range gets the configured default code, so the answer
        // carries a country either way.
        app.MapGet("/geo", (HttpContext context, GeoTable geo) =>
            Results.Json(new { country = new { code = geo.CountryOf(context.Connection.RemoteIpAddress) } }));
        app.MapGet("/download", DownloadPage.Render);
        app.MapGet("/health", () => Results.Text("ok"));
        return app;
    }

    /// <summary>The services the endpoints and the admin command share.</summary>
    public static void AddServices(IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(options);
        // The factory runs when Database is first resolved, which in StartAsync is the migration
        // step.
        services.AddSingleton(_ => Database.Open(options.PostgresConnectionString, options.DataFolder));
        services.AddSingleton<AccountStore>();
        services.AddSingleton<TokenStore>();
        services.AddSingleton<LeaderboardStore>();
        services.AddSingleton<NotificationStore>();
        services.AddSingleton<GameDataStore>();
        services.AddSingleton<VersionRules>();
        services.AddSingleton<ProfileStore>();
        services.AddSingleton<AvatarStore>();
        services.AddSingleton<AnalyticsStore>();
        // The CSV is read once, in the constructor, so a changed table takes effect after a
        // restart.
        services.AddSingleton<GeoTable>();
    }

    /// <summary>The address the server really listens on (the port chosen when the configured one was 0).</summary>
    public static Uri ListeningAddress(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
}
