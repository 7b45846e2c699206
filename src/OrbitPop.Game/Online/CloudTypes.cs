namespace OrbitPop.Game.Online;

public enum DependencyStatus { Available, Unavailable }

public enum CloudStatus
{
    Ok,
    NotFound,
    /// <summary>The cloud copy changed since this device last read it: read again before writing.</summary>
    Stale,
    Unauthorized,
    Forbidden,
    /// <summary>No server configured, or it could not be reached.</summary>
    Unavailable,
    Failed,
}

public readonly record struct CloudResult(CloudStatus Status, string Message = "")
{
    public bool IsOk => Status == CloudStatus.Ok;
    public static CloudResult Ok() => new(CloudStatus.Ok);
}

#pragma warning disable CA1000 // CloudResult<T>.Ok(value) reads better at the call than a helper class would
public readonly record struct CloudResult<T>(CloudStatus Status, T? Value, string Message = "")
{
    public bool IsOk => Status == CloudStatus.Ok;
    public static CloudResult<T> Ok(T value) => new(CloudStatus.Ok, value);
    public static CloudResult<T> Fail(CloudStatus status, string message) => new(status, default, message);
}
#pragma warning restore CA1000

/// <summary>A signed-in cloud user: id, display name and the ids of its linked providers ("apple.com", "facebook.com").</summary>
public sealed record CloudUser(string Uid, string DisplayName, IReadOnlyList<string> ProviderIds);

/// <summary>A document of the game's collections: text fields only ("stringValue", "mapData").</summary>
public sealed record CloudDocument(string Collection, string Id, IReadOnlyDictionary<string, string> Fields)
{
    public string? Field(string name) => Fields.TryGetValue(name, out var value) ? value : null;
}

/// <summary>A provider's sign-in credential: a Facebook access token, or Apple's identity token with the raw nonce and code.</summary>
public sealed record CloudCredential(string ProviderId, string Token, string? RawNonce = null, string? AuthorizationCode = null);

/// <summary>One named analytics value; integers stay integers, everything else is sent as text.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Of(string name, int value) => new(name, value);
    public static AnalyticsParameter Of(string name, string value) => new(name, value);
}

/// <summary>
/// A sign-in provider the server has set up, with the public values a browser sign-in needs (no
/// secret is ever sent); <see cref="RelayRedirectUri"/>, when set, is the server's relay the
/// provider answers instead of the game's loopback address.
/// </summary>
public sealed record SignInProviderInfo(string ProviderId, Uri AuthorizeUrl, string ClientId, string Scopes, Uri? RelayRedirectUri = null);

/// <summary>What a browser sign-in brought back, for the server to trade for the provider's token: the code, the PKCE verifier it was made for, and the redirect it came to.</summary>
public sealed record AuthorizationCodeGrant(string ProviderId, string Code, string CodeVerifier, string RedirectUri);
