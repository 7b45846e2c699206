using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace OrbitPop.Game.Online.SignIn;

public enum AuthorizationStatus { Ok, Cancelled, Denied, TimedOut, Failed }

/// <summary>
/// A provider's authorisation request: its page, our client id and scopes, (Apple) the hashed
/// nonce and other extras, and the server's relay when the provider answers there.
/// </summary>
public sealed record AuthorizationRequest(
    Uri AuthorizeUrl, string ClientId, string Scopes, string? Nonce = null, IReadOnlyDictionary<string, string>? Extra = null, Uri? RelayRedirectUri = null);

/// <summary>
/// How the browser round trip ended. On success: the code, the PKCE verifier it was asked for
/// with, and the redirect it came to (all three go to the code exchange). <see cref="Message"/>
/// never holds a code or a token.
/// </summary>
public sealed record AuthorizationResult(AuthorizationStatus Status, string Message = "", string? Code = null, string? CodeVerifier = null, string? RedirectUri = null)
{
    public bool IsOk => Status == AuthorizationStatus.Ok;
}

/// <summary>Stops a sign-in that is waiting for the browser; its answer then reports it cancelled.</summary>
public sealed class AuthorizationHandle(CancellationTokenSource cancel)
{
    public void Cancel()
    {
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>
/// Provider sign-in the way a desktop app does it: the system browser opens the provider's
/// authorisation page with a redirect to a loopback address of our own
/// (<c>http://127.0.0.1:PORT/orbitpop/signin</c>, a free port each time), with PKCE (S256) and a
/// random <c>state</c>.
/// <para>
/// The listener takes exactly one answer on that path, by query (GET) or form post (POST), and
/// then closes: an answer whose state is not this sign-in's is refused, as is one without a code.
/// Other paths (a browser asking for its icon) get a 404 and the wait goes on. The player sees a
/// short page saying the tab can be closed. The wait ends after <see cref="Timeout"/> or when
/// cancelled. Nothing here writes a code, verifier, state or nonce to a log.
/// </para>
/// <para>
/// A provider that takes only registered https return addresses answers the server's relay
/// instead, which passes the answer on to the listener: the relay is then the redirect (for the
/// code exchange too), and the state starts with the listener's port (<c>PORT.RANDOM</c>), the
/// only thing the relay reads to know where to send the browser.
/// </para>
/// </summary>
public sealed class DesktopOAuthFlow(IBrowserLauncher browser, TimeSpan? timeout = null)
{
    public const string CallbackPath = "/orbitpop/signin";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan _requestTimeout = TimeSpan.FromSeconds(10);
    private const int MaxHeadBytes = 8 * 1024, MaxBodyBytes = 16 * 1024;

    public const string DonePage = "You are signed in to OrbitPop. You can close this tab and go back to the game.";
    public const string CancelledPage = "Sign-in was cancelled. You can close this tab and go back to the game.";
    public const string FailedPage = "This sign-in could not be completed. You can close this tab, go back to the game and try again.";

    public TimeSpan Timeout { get; } = timeout ?? DefaultTimeout;

    /// <summary>Runs the round trip off the game thread; <paramref name="done"/> runs on the game thread through the dispatcher.</summary>
    public AuthorizationHandle Start(AuthorizationRequest request, CloudDispatcher dispatcher, Action<AuthorizationResult> done)
    {
        var cancel = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            AuthorizationResult result;
            try { result = await AuthorizeAsync(request, cancel.Token); }
            catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or ArgumentException)
            {
                result = new AuthorizationResult(AuthorizationStatus.Failed, e.Message);
            }
            dispatcher.Post(() => done(result));
        });
        return new AuthorizationHandle(cancel);
    }

    public async Task<AuthorizationResult> AuthorizeAsync(AuthorizationRequest request, CancellationToken cancel)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var redirect = request.RelayRedirectUri?.OriginalString ?? $"http://127.0.0.1:{port}{CallbackPath}";
        var verifier = Pkce.CreateVerifier();
        var state = request.RelayRedirectUri is null ? Pkce.RandomToken() : RelayState(port, Pkce.RandomToken());
        var url = AuthorizeUrl(request, redirect, state, Pkce.Challenge(verifier));

        using var waiting = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        waiting.CancelAfter(Timeout);
        try { browser.Open(url); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or ArgumentException or IOException)
        {
            return new AuthorizationResult(AuthorizationStatus.Failed, "the browser could not be opened: " + e.Message);
        }

        try
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync(waiting.Token);
                var result = await AnswerAsync(client, state, verifier, redirect, waiting.Token);
                if (result is not null) return result;
            }
        }
        catch (OperationCanceledException)
        {
            return cancel.IsCancellationRequested
                ? new AuthorizationResult(AuthorizationStatus.Cancelled, "the sign-in was cancelled")
                : new AuthorizationResult(AuthorizationStatus.TimedOut, $"no answer from the browser within {Timeout.TotalSeconds:0} s");
        }
    }

    /// <summary>The state of a relayed sign-in: the listener's port, a dot, the random part.</summary>
    public static string RelayState(int port, string random) => port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + random;

    /// <summary>
    /// The relay address the server named: none (true, null), or https, or plain http on a
    /// loopback host when server and game run on one machine. Anything else is false: that
    /// provider is not offered, since its answers could not come back.
    /// </summary>
    public static bool ParseRelay(string? text, out Uri? relay)
    {
        relay = null;
        if (text is null) return true;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url)
            || !(url.Scheme == Uri.UriSchemeHttps || url.Scheme == Uri.UriSchemeHttp && url.IsLoopback)
            || url.Query.Length > 0 || url.Fragment.Length > 0 || url.UserInfo.Length > 0)
            return false;
        relay = url;
        return true;
    }

    /// <summary>The provider's page with everything the request needs, each value escaped.</summary>
    public static Uri AuthorizeUrl(AuthorizationRequest request, string redirectUri, string state, string codeChallenge)
    {
        var query = new List<KeyValuePair<string, string>>
        {
            new("response_type", "code"),
            new("client_id", request.ClientId),
            new("redirect_uri", redirectUri),
            new("state", state),
            new("code_challenge", codeChallenge),
            new("code_challenge_method", "S256"),
        };
        if (request.Scopes.Length > 0) query.Add(new("scope", request.Scopes));
        if (request.Nonce is { } nonce) query.Add(new("nonce", nonce));
        foreach (var extra in request.Extra ?? new Dictionary<string, string>()) query.Add(extra);
        var builder = new UriBuilder(request.AuthorizeUrl);
        var existing = builder.Query.TrimStart('?');
        var added = string.Join('&', query.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
        builder.Query = existing.Length > 0 ? existing + "&" + added : added;
        return builder.Uri;
    }

    /// <summary>Answers one connection; the sign-in's result when it was the callback, null for anything else.</summary>
    private static async Task<AuthorizationResult?> AnswerAsync(TcpClient client, string state, string verifier, string redirect, CancellationToken cancel)
    {
        using var slow = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        slow.CancelAfter(_requestTimeout);
        var stream = client.GetStream();
        LoopbackRequest? request;
        try { request = await LoopbackRequest.ReadAsync(stream, MaxHeadBytes, MaxBodyBytes, slow.Token); }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { return null; }
        catch (IOException) { return null; }
        if (request is null)
        {
            await ReplyAsync(stream, 400, "Bad Request", FailedPage, cancel);
            return null;
        }
        if (request.Path != CallbackPath)
        {
            await ReplyAsync(stream, 404, "Not Found", "Not found.", cancel);
            return null;
        }

        var fields = request.Fields;
        var result = Judge(fields, state);
        if (result.IsOk) result = result with { CodeVerifier = verifier, RedirectUri = redirect };
        var page = result.Status switch
        {
            AuthorizationStatus.Ok => DonePage,
            AuthorizationStatus.Cancelled => CancelledPage,
            _ => FailedPage,
        };
        await ReplyAsync(stream, result.IsOk || result.Status == AuthorizationStatus.Cancelled ? 200 : 400, result.IsOk ? "OK" : "Bad Request", page, cancel);
        return result;
    }

    /// <summary>What the callback's fields say, the state checked before anything else is believed.</summary>
    public static AuthorizationResult Judge(IReadOnlyDictionary<string, string> fields, string state)
    {
        var given = fields.GetValueOrDefault("state") ?? "";
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(state)))
            return new AuthorizationResult(AuthorizationStatus.Failed, "the browser's answer did not belong to this sign-in (state mismatch)");
        if (fields.GetValueOrDefault("error") is { Length: > 0 } error)
        {
            var code = Clean(error);
            return code is "access_denied" or "user_cancelled_authorize" or "user_denied"
                ? new AuthorizationResult(AuthorizationStatus.Cancelled, code)
                : new AuthorizationResult(AuthorizationStatus.Denied, code);
        }
        return fields.GetValueOrDefault("code") is { Length: > 0 } authorizationCode
            ? new AuthorizationResult(AuthorizationStatus.Ok, "", authorizationCode)
            : new AuthorizationResult(AuthorizationStatus.Failed, "the browser's answer carried no authorization code");
    }

    /// <summary>A provider's error code as it may be logged: short, and only the characters error codes use.</summary>
    private static string Clean(string code)
    {
        var kept = new string(code.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.').Take(64).ToArray());
        return kept.Length > 0 ? kept : "unknown_error";
    }

    private static async Task ReplyAsync(NetworkStream stream, int status, string reason, string message, CancellationToken cancel)
    {
        var html = "<!doctype html><html><head><meta charset=\"utf-8\"><title>OrbitPop</title></head>"
            + "<body style=\"font-family:sans-serif;background:#68cfed;color:#2a1a47;text-align:center;padding-top:15%\">"
            + "<h1>OrbitPop</h1><p>" + WebUtility.HtmlEncode(message) + "</p></body></html>";
        var body = Encoding.UTF8.GetBytes(html);
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\n"
            + "Cache-Control: no-store\r\nReferrer-Policy: no-referrer\r\nConnection: close\r\n\r\n";
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
            await stream.WriteAsync(body, cancel);
            await stream.FlushAsync(cancel);
        }
        catch (IOException) { } // the browser went away; the result stands
    }
}
