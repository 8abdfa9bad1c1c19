/*
 * Builds and runs the web server. StartAsync copies the settings, prepares the database, maps the
 * endpoints, starts listening and only then creates the host object. The private constructor
 * starts a background sweep, which runs until DisposeAsync cancels the stopping token. The sweep
 * and the request handlers share one ServerContext and its database, so disposal ends the sweep
 * first, then the web application, and closes the database last.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Marksman.Server;

/// <summary>The running server: Kestrel, the routes, the store, and a sweep of expired rows.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication app;
    readonly CancellationTokenSource stopping = new();
    readonly Task sweeper;

    public ServerContext Context { get; }
    public IReadOnlyList<string> Addresses { get; }
    /// <summary>
    /// Needs at least one bound address; an empty list would make the indexer throw.
    /// </summary>
    public string BaseUrl => Addresses[0];

    ServerHost(WebApplication app, ServerContext context, IReadOnlyList<string> addresses)
    {
        this.app = app;
        Context = context;
        Addresses = addresses;
        // Started last, because the sweep reads Context. The call returns at its first wait, so it
        // does not hold up the constructor.
        sweeper = SweepAsync(stopping.Token);
    }

    public static async Task<ServerHost> StartAsync(ServerSettings settings, TimeProvider? clock = null, bool quiet = false,
        ILoggerProvider? logSink = null)
    {
        // A private copy, so that later changes to the caller's object do not reach the running
        // server.
        settings = settings.Clone();
        clock ??= TimeProvider.System;
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (!quiet)
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; });
        if (logSink != null) builder.Logging.AddProvider(logSink);
        // Framework request logs carry paths and queries; they stay off so no link token reaches a log.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Marksman", LogLevel.Information);
        builder.WebHost.UseUrls(settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The server-wide limit is never below 16 MiB (16,777,216 bytes), even with the
            // default MaxRequestBytes of 262,144. PromotionEndpoint passes the smaller figure to
            // its own body reader.
            k.Limits.MaxRequestBodySize = Math.Max(settings.MaxRequestBytes, 16 * 1024 * 1024);
            if (settings.HttpsCertificate.Length > 0)
            {
                var cert = LoadCertificate(settings);
                k.ConfigureHttpsDefaults(h => h.ServerCertificate = cert);
            }
            else if (settings.Urls.Contains("https://", StringComparison.OrdinalIgnoreCase))
            {
                // Stops the start with a clear message instead of leaving Kestrel to look for a
                // default certificate.
                throw new InvalidOperationException("an https address needs the HttpsCertificate setting");
            }
        });

        // Answers are compressed for clients that ask (Accept-Encoding), as the hosted service does.
        builder.Services.AddResponseCompression(o =>
        {
            // ASP.NET Core leaves HTTPS answers uncompressed unless this is set.
            o.EnableForHttps = true;
            o.Providers.Add<Microsoft.AspNetCore.ResponseCompression.GzipCompressionProvider>();
            o.Providers.Add<Microsoft.AspNetCore.ResponseCompression.BrotliCompressionProvider>();
        });

        var db = Database.FromSettings(settings);
        // The tables must exist before the seeding below and before the first request.
        await Schema.CreateAsync(db);
        var context = new ServerContext(settings, db, clock);
        // Seeding ends before the server listens, so no client meets a half-filled catalogue. The
        // result is kept because the logger exists only after Build.
        bool seeded = settings.SeedDemoCatalogue && await DemoCatalogue.SeedIfEmptyAsync(context);

        var app = builder.Build();
        app.UseResponseCompression();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Marksman.Server");
        app.MapPost("/Client/{operation}", (HttpContext http, string operation) => ClientApi.HandleAsync(http, context, operation, log));
        app.MapMethods("/content/{token}", ["GET", "HEAD"], (HttpContext http, string token) => ContentEndpoint.HandleAsync(http, context, token));
        app.MapPost(PromotionEndpoint.Path, (HttpContext http) => PromotionEndpoint.HandleAsync(http, context));
        AdminApi.Map(app, context);

        await app.StartAsync();
        // Read after the start, when the feature holds the addresses really bound: a configured
        // port 0 shows here as the port that was picked.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToList();
        log.LogInformation("Marksman server listening on {Addresses}, storing in {Store}", string.Join(", ", addresses), db.Dialect.Describe());
        if (seeded) log.LogInformation("New database: the demo catalogue of recommended games and the promotion list are in (the admin commands replace them)");
        foreach (var a in addresses)
            if (a.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !IsLoopback(a))
                log.LogWarning("{Address} is plain HTTP beyond this machine: tickets travel in clear; set HttpsCertificate and use https://", a);
        return new ServerHost(app, context, addresses);
    }

    static bool IsLoopback(string address)
    {
        var host = new Uri(address.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0")).Host.Trim('[', ']');
        return host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }

    static X509Certificate2 LoadCertificate(ServerSettings s)
    {
        // A key path means a PEM certificate with a separate key file, and the password then
        // decrypts that key. Without a key path the certificate file must be PKCS#12 and hold the
        // key itself.
        if (s.HttpsCertificateKey.Length > 0)
            return s.HttpsCertificatePassword.Length > 0
                ? X509Certificate2.CreateFromEncryptedPemFile(s.HttpsCertificate, s.HttpsCertificatePassword, s.HttpsCertificateKey)
                : X509Certificate2.CreateFromPemFile(s.HttpsCertificate, s.HttpsCertificateKey);
        return X509CertificateLoader.LoadPkcs12FromFile(s.HttpsCertificate, s.HttpsCertificatePassword.Length > 0 ? s.HttpsCertificatePassword : null);
    }

    async Task SweepAsync(CancellationToken ct)
    {
        // The first sweep comes ten minutes after the start, not at once. Ticks that pass during a
        // long sweep merge into one, so two sweeps never overlap.
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10));
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                try
                {
                    // The steps share one try block: when one fails, those after it wait for the
                    // next tick.
                    await Context.Players.RemoveExpiredAsync(Context.Now);
                    await Context.Statistics.PruneAsync();
                    await Context.Limits.PruneAsync();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Logging and carrying on keeps the loop alive after a failed sweep.
                    // Cancellation is filtered out above, so it reaches the outer catch and ends
                    // the loop.
                    app.Logger.LogWarning("cleanup of expired rows failed: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        // Waits for a sweep in progress, which still uses the database and the app's logger.
        // SweepAsync swallows the cancellation, so this await does not throw for it.
        await sweeper;
        await app.StopAsync();
        await app.DisposeAsync();
        await Context.Db.DisposeAsync();
        stopping.Dispose();
    }
}
