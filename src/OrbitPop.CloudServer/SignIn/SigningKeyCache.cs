using Microsoft.IdentityModel.Tokens;

namespace OrbitPop.CloudServer.SignIn;

/// <summary>
/// A provider's published signing keys (a JWKS document), fetched on first use and kept by key
/// id. A token signed with a key id the cache does not know makes it fetch the set again (the
/// provider may have rotated its keys), but not more often than <paramref name="minRefresh"/>, so a
/// stream of made-up key ids cannot turn the server into a load on the provider. The whole set is
/// fetched again after a day anyway.
/// </summary>
public sealed class SigningKeyCache(HttpClient http, Uri jwksUrl, TimeSpan minRefresh, TimeProvider? clock = null) : IDisposable
{
    private static readonly TimeSpan _maxAge = TimeSpan.FromDays(1);
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly SemaphoreSlim _fetching = new(1, 1);
    private Dictionary<string, SecurityKey> _keys = new(StringComparer.Ordinal);
    private DateTimeOffset _fetchedAt = DateTimeOffset.MinValue;

    /// <summary>How many times the set was fetched (tests read it).</summary>
    public int Fetches { get; private set; }

    /// <summary>The key of that id, or null when the provider does not publish it (even after a fresh fetch).</summary>
    public async Task<SecurityKey?> FindAsync(string keyId, CancellationToken cancel)
    {
        if (Fresh() && _keys.TryGetValue(keyId, out var known)) return known;
        await _fetching.WaitAsync(cancel);
        try
        {
            if (_keys.TryGetValue(keyId, out known) && Fresh()) return known;
            if (_clock.GetUtcNow() - _fetchedAt < minRefresh && Fresh()) return null;
            await FetchAsync(cancel);
            return _keys.GetValueOrDefault(keyId);
        }
        finally { _fetching.Release(); }
    }

    public void Dispose() => _fetching.Dispose();

    private bool Fresh() => _clock.GetUtcNow() - _fetchedAt < _maxAge;

    private async Task FetchAsync(CancellationToken cancel)
    {
        using var response = await http.GetAsync(jwksUrl, cancel);
        response.EnsureSuccessStatusCode();
        var set = new JsonWebKeySet(await response.Content.ReadAsStringAsync(cancel));
        var keys = new Dictionary<string, SecurityKey>(StringComparer.Ordinal);
        foreach (var key in set.GetSigningKeys())
            if (key.KeyId is { Length: > 0 } id) keys[id] = key;
        _keys = keys;
        _fetchedAt = _clock.GetUtcNow();
        Fetches++;
    }
}
