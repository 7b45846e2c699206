using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using OrbitPop.CloudServer.Api;
using OrbitPop.CloudServer.Auth;
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer;

/// <summary>Builds the server for the executable and for tests that run it in-process.</summary>
public static class CloudServerApp
{
    public const long MaxBodyBytes = 1 << 20;

    public static async Task<WebApplication> BuildAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateSlimBuilder(options.HostArgs.ToArray());
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        // Request lines name paths only, but keep the framework quiet: bodies and headers (tokens) are never logged anyway.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Nothing here uses data protection; its note about unencrypted keys is noise.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        logging?.Invoke(builder.Logging);
        // The framework's request lines carry the query, and a provider's answer relayed by query
        // holds a sign-in code and state: they stay off for every log sink, however it is set up.
        builder.Services.PostConfigure<LoggerFilterOptions>(filters =>
        {
            foreach (var sink in filters.Rules.Select(r => r.ProviderName).Append(null).Distinct().ToArray())
                filters.Rules.Add(new LoggerFilterRule(sink, "Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning, null));
        });

        var store = options.OpenStore();
        await store.InitializeAsync();
        var key = TokenService.LoadOrCreateKey(builder.Configuration["Auth:SigningKey"], options.ResolvedKeyFile);
        var tokens = new TokenService(key, options.TokenLifetime);

        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(tokens);
        builder.Services.AddSingleton<Accounts>();
        var providers = SignIn.ProviderSettings.FromConfiguration(builder.Configuration);
        var keysMinRefresh = TimeSpan.FromSeconds(builder.Configuration.GetValue("SignIn:KeysMinRefreshSeconds", 60));
        // One client for the providers' endpoints; it logs nothing, so tokens in their query strings stay out of the logs.
        var providerHttp = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        builder.Services.AddSingleton(new SignIn.ProviderSignIn(providers, providerHttp, keysMinRefresh));
        builder.Services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme)
            .AddJwtBearer(o =>
            {
                o.MapInboundClaims = false;
                o.TokenValidationParameters = tokens.ValidationParameters;
            });
        builder.Services.AddAuthorization();

        var app = builder.Build();
        app.UseAuthentication();
        app.UseAuthorization();
        Endpoints.Map(app);
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            providerHttp.Dispose();
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        });
        foreach (var p in providers) SignIn.SignInLog.ProviderOn(app.Logger, p.ProviderId, p.ClientId);
        return app;
    }

    /// <summary>The address Kestrel bound (useful with port 0).</summary>
    public static Uri BoundAddress(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
}
