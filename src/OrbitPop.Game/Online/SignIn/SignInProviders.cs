namespace OrbitPop.Game.Online.SignIn;

public enum Provider { Apple = 0, Facebook = 1 }

/// <summary>The sign-in providers this run can offer, and their ids as the backend names them.</summary>
public static class SignInProviders
{
    public const string AppleId = "apple.com";
    public const string FacebookId = "facebook.com";

    /// <summary>The providers the server is set up for; none means their buttons stay hidden.</summary>
    public static IReadOnlyList<Provider> Configured = [];

    /// <summary>What the server told us about each provider that is on (authorisation page, client id, scopes).</summary>
    public static IReadOnlyDictionary<Provider, SignInProviderInfo> Infos = new Dictionary<Provider, SignInProviderInfo>();

    /// <summary>Starts a provider's sign-in; set by whatever can run it on this machine.</summary>
    public static Action<Provider>? SignIn;

    /// <summary>Opens the provider's page; the system browser unless a test put in its own.</summary>
    public static IBrowserLauncher Browser = new SystemBrowserLauncher();

    /// <summary>How long a sign-in waits for the browser's answer.</summary>
    public static TimeSpan BrowserTimeout = DesktopOAuthFlow.DefaultTimeout;

    public static string IdOf(Provider provider) => provider switch
    {
        Provider.Apple => AppleId,
        Provider.Facebook => FacebookId,
        _ => "not found",
    };

    public static Provider? FromId(string providerId) => providerId switch
    {
        AppleId => Provider.Apple,
        FacebookId => Provider.Facebook,
        _ => null,
    };

    /// <summary>Takes the server's list; providers this game does not know are left out.</summary>
    public static void SetConfigured(IEnumerable<SignInProviderInfo> infos)
    {
        var known = new Dictionary<Provider, SignInProviderInfo>();
        foreach (var info in infos)
            if (FromId(info.ProviderId) is { } provider) known.TryAdd(provider, info);
        Infos = known;
        var configured = known.Keys.OrderBy(p => p).ToArray();
        // A new list only when it differs: the sign-in pop-up is built again when the list changes.
        if (!configured.SequenceEqual(Configured)) Configured = configured;
    }

    public static void Reset()
    {
        Configured = [];
        Infos = new Dictionary<Provider, SignInProviderInfo>();
        SignIn = null;
        Browser = new SystemBrowserLauncher();
        BrowserTimeout = DesktopOAuthFlow.DefaultTimeout;
    }
}
