using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitPop.CloudServer.Auth;
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Api;

/// <summary>An account as stored in "users"/uid. Only a hash of the refresh secret is kept.</summary>
public sealed class Account
{
    [JsonPropertyName("displayName")] public string DisplayName { get; set; } = "";
    [JsonPropertyName("providers")] public List<string> Providers { get; set; } = [];
    [JsonPropertyName("refreshHash")] public string RefreshHash { get; set; } = "";
    [JsonPropertyName("createdMs")] public long CreatedMs { get; set; }
}

/// <summary>What sign-in answers: the uid, a short-lived bearer token and the long-lived refresh secret.</summary>
public sealed record SessionReply(
    [property: JsonPropertyName("uid")] string Uid,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("providers")] IReadOnlyList<string> Providers,
    [property: JsonPropertyName("idToken")] string IdToken,
    [property: JsonPropertyName("refreshToken")] string? RefreshToken,
    [property: JsonPropertyName("expiresIn")] int ExpiresIn);

public sealed record RefreshRequest(
    [property: JsonPropertyName("uid")] string? Uid,
    [property: JsonPropertyName("refreshToken")] string? RefreshToken);

/// <summary>Account operations over the store: anonymous sign-up, refresh, lookup and deletion.</summary>
public sealed class Accounts(IDocumentStore store, TokenService tokens)
{
    public async Task<SessionReply> CreateAnonymousAsync(CancellationToken cancel)
    {
        var uid = NewUid();
        var secret = TokenService.NewSecret();
        var account = new Account { RefreshHash = TokenService.Hash(secret), CreatedMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() };
        var written = await store.PutAsync(Collections.Users, uid, JsonSerializer.Serialize(account), WriteCondition.MustNotExist, cancel);
        if (written.Outcome != WriteOutcome.Written) throw new InvalidOperationException("A new account id collided with an old one.");
        return Reply(uid, account, secret);
    }

    /// <summary>A new bearer token for an account whose refresh secret matches; null otherwise.</summary>
    public async Task<SessionReply?> RefreshAsync(string uid, string secret, CancellationToken cancel)
    {
        if (!Collections.IsValidName(uid)) return null;
        var account = await FindAsync(uid, cancel);
        if (account is null) return null;
        var given = Encoding.ASCII.GetBytes(TokenService.Hash(secret));
        var kept = Encoding.ASCII.GetBytes(account.RefreshHash);
        return CryptographicOperations.FixedTimeEquals(given, kept) ? Reply(uid, account, null) : null;
    }

    public async Task<Account?> FindAsync(string uid, CancellationToken cancel)
    {
        var doc = await store.GetAsync(Collections.Users, uid, cancel);
        return doc is null ? null : JsonSerializer.Deserialize<Account>(doc.Json);
    }

    public Task<bool> DeleteAsync(string uid, CancellationToken cancel) => store.DeleteAsync(Collections.Users, uid, WriteCondition.Any, cancel);

    private SessionReply Reply(string uid, Account account, string? secret) =>
        new(uid, account.DisplayName, account.Providers, tokens.Issue(uid), secret, (int)tokens.Lifetime.TotalSeconds);

    // 20 random bytes as lower-case hex: unguessable and a valid document id.
    private static string NewUid() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
}
