using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitPop.CloudServer.Auth;
using OrbitPop.CloudServer.SignIn;
using OrbitPop.CloudServer.Storage;

namespace OrbitPop.CloudServer.Api;

/// <summary>
/// An account as stored in "users"/uid. Only hashes of refresh secrets are kept: the anonymous
/// account's one, and for a provider account one per device that signed in to it (the newest
/// <see cref="Accounts.MaxDevices"/>).
/// </summary>
public sealed class Account
{
    [JsonPropertyName("displayName")] public string DisplayName { get; set; } = "";
    [JsonPropertyName("providers")] public List<string> Providers { get; set; } = [];
    [JsonPropertyName("refreshHash")] public string RefreshHash { get; set; } = "";
    [JsonPropertyName("deviceHashes")] public List<string> DeviceHashes { get; set; } = [];
    /// <summary>The "identities" documents that lead here, removed with the account.</summary>
    [JsonPropertyName("identities")] public List<string> Identities { get; set; } = [];
    [JsonPropertyName("createdMs")] public long CreatedMs { get; set; }
}

/// <summary>"identities"/key: the account a provider's user signs in to.</summary>
public sealed record IdentityLink([property: JsonPropertyName("uid")] string Uid);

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

/// <summary>Account operations over the store: anonymous sign-up, provider sign-in, refresh, lookup and deletion.</summary>
public sealed class Accounts(IDocumentStore store, TokenService tokens)
{
    public const int MaxDevices = 10;
    private const int WriteTries = 5;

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
        var known = false;
        foreach (var hash in account.DeviceHashes.Append(account.RefreshHash))
            known |= CryptographicOperations.FixedTimeEquals(given, Encoding.ASCII.GetBytes(hash));
        return known ? Reply(uid, account, null) : null;
    }

    /// <summary>
    /// The account of a verified provider user, made on its first sign-in, with the provider among
    /// its linked providers; this device gets a refresh secret of its own. Two first sign-ins of
    /// the same user at once end on one account: the identity link is created only once.
    /// </summary>
    public async Task<SessionReply> SignInWithProviderAsync(VerifiedIdentity identity, CancellationToken cancel)
    {
        var key = IdentityKey(identity);
        for (var attempt = 0; attempt < WriteTries; attempt++)
        {
            var link = await store.GetAsync(Collections.Identities, key, cancel);
            if (link is not null)
            {
                var uid = JsonSerializer.Deserialize<IdentityLink>(link.Json)?.Uid;
                if (uid is not null && await AddDeviceAsync(uid, identity, key, cancel) is { } reply) return reply;
                // The account went away (deleted while this link was being removed): start afresh.
                await store.DeleteAsync(Collections.Identities, key, WriteCondition.At(link.Version), cancel);
                continue;
            }

            var newUid = NewUid();
            var secret = TokenService.NewSecret();
            var account = new Account
            {
                Providers = [identity.ProviderId],
                DeviceHashes = [TokenService.Hash(secret)],
                Identities = [key],
                CreatedMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            };
            var made = await store.PutAsync(Collections.Users, newUid, JsonSerializer.Serialize(account), WriteCondition.MustNotExist, cancel);
            if (made.Outcome != WriteOutcome.Written) continue;
            var linked = await store.PutAsync(Collections.Identities, key, JsonSerializer.Serialize(new IdentityLink(newUid)), WriteCondition.MustNotExist, cancel);
            if (linked.Outcome == WriteOutcome.Written) return Reply(newUid, account, secret);
            // Another sign-in of the same user linked first: use its account.
            await store.DeleteAsync(Collections.Users, newUid, WriteCondition.At(made.Version), cancel);
        }
        throw new InvalidOperationException("The provider account kept changing during sign-in.");
    }

    private async Task<SessionReply?> AddDeviceAsync(string uid, VerifiedIdentity identity, string key, CancellationToken cancel)
    {
        for (var attempt = 0; attempt < WriteTries; attempt++)
        {
            var doc = await store.GetAsync(Collections.Users, uid, cancel);
            if (doc is null || JsonSerializer.Deserialize<Account>(doc.Json) is not { } account) return null;
            var secret = TokenService.NewSecret();
            account.DeviceHashes.Add(TokenService.Hash(secret));
            if (account.DeviceHashes.Count > MaxDevices) account.DeviceHashes.RemoveRange(0, account.DeviceHashes.Count - MaxDevices);
            if (!account.Providers.Contains(identity.ProviderId)) account.Providers.Add(identity.ProviderId);
            if (!account.Identities.Contains(key)) account.Identities.Add(key);
            var written = await store.PutAsync(Collections.Users, uid, JsonSerializer.Serialize(account), WriteCondition.At(doc.Version), cancel);
            if (written.Outcome == WriteOutcome.Written) return Reply(uid, account, secret);
        }
        throw new InvalidOperationException("The account kept changing during sign-in.");
    }

    /// <summary>The provider's user id is the provider's to know: the store keeps only a hash of it.</summary>
    public static string IdentityKey(VerifiedIdentity identity) =>
        "p-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(identity.ProviderId + "\n" + identity.Subject)));

    public async Task<Account?> FindAsync(string uid, CancellationToken cancel)
    {
        var doc = await store.GetAsync(Collections.Users, uid, cancel);
        return doc is null ? null : JsonSerializer.Deserialize<Account>(doc.Json);
    }

    /// <summary>Removes the account and its provider links, so the provider's user starts afresh next time.</summary>
    public async Task<bool> DeleteAsync(string uid, CancellationToken cancel)
    {
        var account = await FindAsync(uid, cancel);
        var deleted = await store.DeleteAsync(Collections.Users, uid, WriteCondition.Any, cancel);
        foreach (var key in account?.Identities ?? [])
            await store.DeleteAsync(Collections.Identities, key, WriteCondition.Any, cancel);
        return deleted;
    }

    private SessionReply Reply(string uid, Account account, string? secret) =>
        new(uid, account.DisplayName, account.Providers, tokens.Issue(uid), secret, (int)tokens.Lifetime.TotalSeconds);

    // 20 random bytes as lower-case hex: unguessable and a valid document id.
    private static string NewUid() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
}
