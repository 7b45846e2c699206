using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Primitives;
using OrbitPop.CloudServer.SignIn;

namespace OrbitPop.CloudServer.Api;

/// <summary>What the game needs to start a provider's sign-in in the browser: public values only.</summary>
public sealed record ProviderInfo(
    [property: JsonPropertyName("providerId")] string ProviderId,
    [property: JsonPropertyName("authorizeUrl")] string AuthorizeUrl,
    [property: JsonPropertyName("clientId")] string ClientId,
    [property: JsonPropertyName("scopes")] string Scopes,
    [property: JsonPropertyName("relayRedirectUri"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? RelayRedirectUri = null);

public sealed record CodeExchangeRequest(
    [property: JsonPropertyName("providerId")] string? ProviderId,
    [property: JsonPropertyName("code")] string? Code,
    [property: JsonPropertyName("codeVerifier")] string? CodeVerifier,
    [property: JsonPropertyName("redirectUri")] string? RedirectUri);

public sealed record ProviderCredentialRequest(
    [property: JsonPropertyName("providerId")] string? ProviderId,
    [property: JsonPropertyName("token")] string? Token,
    [property: JsonPropertyName("rawNonce")] string? RawNonce,
    [property: JsonPropertyName("authorizationCode")] string? AuthorizationCode);

/// <summary>
/// Provider sign-in: <c>GET /v1/auth/providers</c> lists the providers that are on;
/// <c>POST /v1/auth/provider/exchange</c> trades the browser's authorization code (with the PKCE
/// verifier) for the provider's token; <c>POST /v1/auth/provider</c> verifies that token and signs
/// the provider's account in; <c>GET|POST /v1/auth/relay</c> passes a provider's answer on to the
/// game (<see cref="SignInRelay"/>; 404 unless a provider is set up with it). A provider that is off
/// answers 404, a refused credential 401, a provider that cannot be reached 502; every error is
/// <c>{"error": text}</c>, but the relay's, which the player sees in the browser, are a short page.
/// </summary>
public static class ProviderEndpoints
{
    private const int MaxFieldLength = 16 * 1024;

    public static void Map(RouteGroupBuilder auth)
    {
        auth.MapGet("/providers", (ProviderSignIn providers) =>
            Results.Ok(new
            {
                providers = providers.Providers.Select(p => new ProviderInfo(p.ProviderId, p.AuthorizeUrl.ToString(), p.ClientId, p.Scopes, p.RelayRedirectUri?.OriginalString)).ToArray(),
            }));

        auth.MapPost("/provider/exchange", async ([FromBody] CodeExchangeRequest request, ProviderSignIn providers, ILogger<ProviderSignIn> log, CancellationToken cancel) =>
        {
            if (providers.Find(request.ProviderId) is not { } provider) return Off(request.ProviderId);
            if (Missing(request.Code) || Missing(request.CodeVerifier) || Missing(request.RedirectUri))
                return Error(StatusCodes.Status400BadRequest, "send code, codeVerifier and redirectUri");
            try
            {
                var token = await providers.ExchangeCodeAsync(provider, request.Code!, request.CodeVerifier!, request.RedirectUri!, cancel);
                return Results.Ok(new { token });
            }
            catch (ProviderSignInException e) { return Refused(log, provider, "code exchange", e); }
        });

        auth.MapPost("/provider", async ([FromBody] ProviderCredentialRequest request, ProviderSignIn providers, Accounts accounts, ILogger<ProviderSignIn> log, CancellationToken cancel) =>
        {
            if (providers.Find(request.ProviderId) is not { } provider) return Off(request.ProviderId);
            if (Missing(request.Token) || request.RawNonce?.Length > MaxFieldLength) return Error(StatusCodes.Status400BadRequest, "send the provider's token");
            VerifiedIdentity identity;
            try { identity = await providers.VerifyAsync(provider, request.Token!, request.RawNonce, cancel); }
            catch (ProviderSignInException e) { return Refused(log, provider, "sign-in", e); }
            var reply = await accounts.SignInWithProviderAsync(identity, cancel);
            SignInLog.SignedIn(log, provider.ProviderId, reply.Uid);
            return Results.Ok(reply);
        });

        auth.MapMethods(SignInRelay.Path["/v1/auth".Length..], [HttpMethods.Get, HttpMethods.Post], Relay);
    }

    private static async Task<IResult> Relay(HttpContext http, ProviderSignIn providers, ILogger<ProviderSignIn> log)
    {
        if (!providers.Providers.Any(p => p.RelayRedirectUri is not null)) return Error(StatusCodes.Status404NotFound, "no sign-in provider answers through this server");
        IEnumerable<KeyValuePair<string, StringValues>> fields;
        // Apple posts its answer as a form; Facebook sends it in the query.
        if (HttpMethods.IsGet(http.Request.Method)) fields = http.Request.Query;
        else if (!http.Request.HasFormContentType) return RelayRefused(log, "the answer is not a form");
        else
        {
            try { fields = await http.Request.ReadFormAsync(http.RequestAborted); }
            catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException) { return RelayRefused(log, "the answer's form could not be read"); }
        }
        if (SignInRelay.Target(fields, out var refusal) is not { } target) return RelayRefused(log, refusal);
        // Written by hand: the framework's redirect result would log the address, code and state in it.
        var response = http.Response;
        response.StatusCode = StatusCodes.Status303SeeOther;
        response.Headers.Location = target.AbsoluteUri;
        response.Headers.CacheControl = "no-store";
        // The relay's own address (with the code, after a query answer) stays out of the next request.
        response.Headers["Referrer-Policy"] = "no-referrer";
        return Results.Empty;
    }

    private static IResult RelayRefused(ILogger log, string reason)
    {
        SignInLog.RelayRefused(log, reason);
        var html = "<!doctype html><html><head><meta charset=\"utf-8\"><title>OrbitPop</title></head>"
            + "<body style=\"font-family:sans-serif;text-align:center;padding-top:15%\"><h1>OrbitPop</h1><p>"
            + System.Net.WebUtility.HtmlEncode(SignInRelay.RefusedPage) + "</p></body></html>";
        return Results.Content(html, "text/html; charset=utf-8", System.Text.Encoding.UTF8, StatusCodes.Status400BadRequest);
    }

    private static bool Missing(string? value) => string.IsNullOrEmpty(value) || value.Length > MaxFieldLength;

    private static IResult Off(string? providerId) =>
        Error(StatusCodes.Status404NotFound, $"sign-in with '{(providerId is { Length: <= 40 } id ? id : "?")}' is not set up on this server");

    private static IResult Refused(ILogger log, ProviderSettings provider, string step, ProviderSignInException e)
    {
        // The reason only: it names what was wrong, never the values.
        SignInLog.Refused(log, step, provider.ProviderId, e.Message);
        return Error(e.ProviderUnreachable ? StatusCodes.Status502BadGateway : StatusCodes.Status401Unauthorized, e.Message);
    }

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);
}
