namespace OrbitPop.CloudServer.SignIn;

/// <summary>
/// One sign-in provider as the operator set it up, from the configuration section
/// <c>SignIn:Apple</c> or <c>SignIn:Facebook</c> (appsettings.json, environment variables such as
/// <c>SignIn__Apple__ClientId</c>, or <c>--SignIn:Apple:ClientId=...</c> on the command line).
/// A provider without its client id (and, for Facebook, its app secret) is off: the game is not
/// offered it and its sign-in is refused. The endpoints default to the providers' public ones and
/// can be pointed elsewhere (tests use a stand-in on loopback).
/// <para>
/// <see cref="ClientId"/>, <see cref="AuthorizeUrl"/>, <see cref="Scopes"/> and
/// <see cref="RelayRedirectUri"/> are public and go to the game; <see cref="ClientSecret"/> never
/// leaves the server.
/// </para>
/// </summary>
public sealed record ProviderSettings
{
    public const string AppleId = "apple.com";
    public const string FacebookId = "facebook.com";

    public required string ProviderId { get; init; }
    public required string ClientId { get; init; }
    /// <summary>Apple: the client secret (the signed JWT the developer account issues); Facebook: the app secret.</summary>
    public string? ClientSecret { get; init; }
    public required Uri AuthorizeUrl { get; init; }
    /// <summary>Where the server trades the authorization code (with the game's PKCE verifier) for the provider's token.</summary>
    public required Uri TokenUrl { get; init; }
    /// <summary>Apple: the published signing keys of identity tokens.</summary>
    public Uri? JwksUrl { get; init; }
    /// <summary>Apple: the identity tokens' issuer.</summary>
    public string? Issuer { get; init; }
    /// <summary>Facebook: the token check endpoint (debug_token).</summary>
    public Uri? DebugTokenUrl { get; init; }
    /// <summary>Space separated for Apple, comma separated for Facebook, as each provider takes them.</summary>
    public required string Scopes { get; init; }
    /// <summary>
    /// This server's own relay (<c>https://HOST/v1/auth/relay</c>) when the provider only takes
    /// registered https return addresses: the provider answers there and the relay passes the
    /// answer on to the game's loopback listener. Null: the provider answers the game directly.
    /// </summary>
    public Uri? RelayRedirectUri { get; init; }

    /// <summary>The providers that are on; a half-made section is an error the operator must see at start.</summary>
    public static IReadOnlyList<ProviderSettings> FromConfiguration(IConfiguration configuration)
    {
        var on = new List<ProviderSettings>();
        var apple = configuration.GetSection("SignIn:Apple");
        if (Text(apple, "ClientId") is { } appleClient)
        {
            on.Add(new ProviderSettings
            {
                ProviderId = AppleId,
                ClientId = appleClient,
                ClientSecret = Text(apple, "ClientSecret"),
                AuthorizeUrl = Url(apple, "AuthorizeUrl", "https://appleid.apple.com/auth/authorize"),
                TokenUrl = Url(apple, "TokenUrl", "https://appleid.apple.com/auth/token"),
                JwksUrl = Url(apple, "JwksUrl", "https://appleid.apple.com/auth/keys"),
                Issuer = Text(apple, "Issuer") ?? "https://appleid.apple.com",
                Scopes = Text(apple, "Scopes") ?? "name email",
                RelayRedirectUri = Relay(apple),
            });
        }
        var facebook = configuration.GetSection("SignIn:Facebook");
        if (Text(facebook, "AppId") is { } appId)
        {
            // The token check itself needs the app secret, so without it the provider cannot be verified.
            var secret = Text(facebook, "AppSecret")
                ?? throw new InvalidOperationException("SignIn:Facebook:AppId is set but SignIn:Facebook:AppSecret is not; set both or neither.");
            on.Add(new ProviderSettings
            {
                ProviderId = FacebookId,
                ClientId = appId,
                ClientSecret = secret,
                AuthorizeUrl = Url(facebook, "AuthorizeUrl", "https://www.facebook.com/v19.0/dialog/oauth"),
                TokenUrl = Url(facebook, "TokenUrl", "https://graph.facebook.com/v19.0/oauth/access_token"),
                DebugTokenUrl = Url(facebook, "DebugTokenUrl", "https://graph.facebook.com/debug_token"),
                Scopes = Text(facebook, "Scopes") ?? "email,user_birthday,user_friends,public_profile",
                RelayRedirectUri = Relay(facebook),
            });
        }
        return on;
    }

    private static string? Text(IConfigurationSection section, string key) =>
        section[key] is { } value && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;

    /// <summary>
    /// The relay's address as the provider has it registered: https (plain http only on a loopback
    /// host, for trying it out on one machine), with no query, fragment or user part, since the
    /// provider compares it character for character.
    /// </summary>
    private static Uri? Relay(IConfigurationSection section)
    {
        const string key = "RelayRedirectUri";
        if (Text(section, key) is not { } text) return null;
        return Uri.TryCreate(text, UriKind.Absolute, out var url)
            && (url.Scheme == Uri.UriSchemeHttps || url.Scheme == Uri.UriSchemeHttp && url.IsLoopback)
            && url.Query.Length == 0 && url.Fragment.Length == 0 && url.UserInfo.Length == 0
            ? url
            : throw new InvalidOperationException($"{section.Path}:{key} must be this server's https address of {SignInRelay.Path} (no query), as registered with the provider.");
    }

    private static Uri Url(IConfigurationSection section, string key, string fallback)
    {
        var text = Text(section, key) ?? fallback;
        return Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttps || url.Scheme == Uri.UriSchemeHttp)
            ? url
            : throw new InvalidOperationException($"{section.Path}:{key} must be an http or https URL.");
    }
}
