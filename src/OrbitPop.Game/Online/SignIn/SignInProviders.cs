namespace OrbitPop.Game.Online.SignIn;

public enum Provider { Apple = 0, Facebook = 1 }

/// <summary>The sign-in providers this run can offer, and their ids as the backend names them.</summary>
public static class SignInProviders
{
    public const string AppleId = "apple.com";
    public const string FacebookId = "facebook.com";

    /// <summary>The providers the server is set up for; none means their buttons stay hidden.</summary>
    public static IReadOnlyList<Provider> Configured = [];

    /// <summary>Starts a provider's sign-in; set by whatever can run it on this machine.</summary>
    public static Action<Provider>? SignIn;

    public static string IdOf(Provider provider) => provider switch
    {
        Provider.Apple => AppleId,
        Provider.Facebook => FacebookId,
        _ => "not found",
    };

    public static void Reset()
    {
        Configured = [];
        SignIn = null;
    }
}
