using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace OrbitPop.CloudServer.Tests;

/// <summary>The real server on a free loopback port over a SQLite file in a temporary folder, with every log line captured.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TempFolder? _ownFolder;

    private TestServer(WebApplication app, ServerOptions options, LogCapture logs, TempFolder? folder)
    {
        App = app;
        Options = options;
        Logs = logs;
        _ownFolder = folder;
        BaseAddress = CloudServerApp.BoundAddress(app);
        Client = new HttpClient { BaseAddress = BaseAddress };
    }

    public WebApplication App { get; }
    public ServerOptions Options { get; }
    public LogCapture Logs { get; }
    public Uri BaseAddress { get; }
    public HttpClient Client { get; }

    /// <summary>Starts a server; with no options, over a fresh SQLite file of its own. <paramref name="settings"/> are configuration arguments (<c>--Key=value</c>).</summary>
    public static async Task<TestServer> StartAsync(ServerOptions? options = null, IEnumerable<string>? settings = null)
    {
        TempFolder? folder = null;
        if (options is null)
        {
            folder = new TempFolder();
            options = new ServerOptions { DbPath = folder.File("cloud.db") };
        }
        options.HostArgs.AddRange(["--urls", "http://127.0.0.1:0"]);
        if (settings is not null) options.HostArgs.AddRange(settings);
        var logs = new LogCapture();
        var app = await CloudServerApp.BuildAsync(options, logging =>
        {
            logging.ClearProviders();
            logging.AddProvider(logs);
            // Everything, framework lines included, so a test can prove what never reaches a log.
            logging.AddFilter<LogCapture>("", LogLevel.Trace);
        });
        await app.StartAsync();
        return new TestServer(app, options, logs, folder);
    }

    /// <summary>
    /// Starts a server on a port picked beforehand, for settings that must name the server's own
    /// address (the sign-in relay); another process taking the port in between means a new try.
    /// </summary>
    public static async Task<TestServer> StartOnFreePortAsync(Func<Uri, IEnumerable<string>> settings)
    {
        for (var attempt = 1; ; attempt++)
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}/");
            probe.Stop();
            try { return await StartAsync(settings: ["--urls", address.ToString().TrimEnd('/'), .. settings(address)]); }
            catch (IOException) when (attempt < 3) { }
        }
    }

    public async Task<Session> SignInAsync()
    {
        using var response = await Client.PostAsync("/v1/auth/anonymous", null);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return new Session(body.GetProperty("uid").GetString()!, body.GetProperty("idToken").GetString()!, body.GetProperty("refreshToken").GetString()!);
    }

    public HttpRequestMessage Request(HttpMethod method, string path, string? token, string? json = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        return request;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, string? json = null, Action<HttpRequestMessage>? tweak = null)
    {
        using var request = Request(method, path, token, json);
        tweak?.Invoke(request);
        return await Client.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        _ownFolder?.Dispose();
    }
}

public sealed record Session(string Uid, string Token, string RefreshToken);

public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The structured values too: a sink that stores them would write them out.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {values} {exception}");
        }
    }
}
