using OrbitPop.Engine;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// Sign in with Apple on the desktop: Apple's page in the browser with the SHA-256 of a raw nonce
/// that only the game knows; the identity token the server gets for the code comes back with that
/// hash inside, and the server checks it against the raw nonce sent with the credential.
/// </summary>
public sealed class AppleSignIn : ProviderSignIn
{
    public const string NotSupportedText = "Current platform does not support Apple sign in";
    public const int NonceLength = 32;

    protected override Provider ThisProvider => Provider.Apple;

    // E-mail and full name.
    protected override string DefaultScopes => "name email";

    protected override void Start()
    {
        if (!SignInProviders.Browser.IsSupported) Log.Info(NotSupportedText);
    }

    public void LoginBtnForApple()
    {
        if (!SignInProviders.Browser.IsSupported)
        {
            Log.Info(NotSupportedText);
            return;
        }
        var rawNonce = NonceGenerator.GenerateRandomString(NonceLength);
        var requestNonce = NonceGenerator.GenerateSHA256NonceFromRawNonce(rawNonce);
        // Apple sends the answer of a request with scopes as a form post, which the loopback listener takes.
        var extra = new Dictionary<string, string> { ["response_mode"] = "form_post" };
        BeginLogin(requestNonce, extra, result =>
        {
            if (!result.IsOk)
            {
                CloudLogin.HideOverlay();
                if (result.Status == AuthorizationStatus.Cancelled) Log.Info("Apple sign-in was cancelled");
                else Log.Error($"Apple sign-in did not complete: {result.Status} {result.Message}");
                return;
            }
            SignInWithCode(result, identityToken => new CloudCredential(SignInProviders.AppleId, identityToken, rawNonce, result.Code));
        });
    }

    public void LogoutBtnForApple() => CloudServices.Backend.SignOut();
}
