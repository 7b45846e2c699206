using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Mvc;
using OrbitPop.CloudServer.SignIn;

namespace OrbitPop.CloudServer.Api;

/// <summary>What the game needs to start a provider's sign-in in the browser: public values only.</summary>
public sealed record ProviderInfo(
    [property: JsonPropertyName("providerId")] string ProviderId,
    [property: JsonPropertyName("authorizeUrl")] string AuthorizeUrl,
    [property: JsonPropertyName("clientId")] string ClientId,
    [property: JsonPropertyName("scopes")] string Scopes);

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
/// the provider's account in. A provider that is off answers 404, a refused credential 401, a
/// provider that cannot be reached 502; every error is <c>{"error": text}</c>.
/// </summary>
public static class ProviderEndpoints
{
    private const int MaxFieldLength = 16 * 1024;

    public static void Map(RouteGroupBuilder auth)
    {
        auth.MapGet("/providers", (ProviderSignIn providers) =>
            Results.Ok(new
            {
                providers = providers.Providers.Select(p => new ProviderInfo(p.ProviderId, p.AuthorizeUrl.ToString(), p.ClientId, p.Scopes)).ToArray(),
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
