using OrbitPop.Engine;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// Sign-in with Facebook on the desktop: Facebook's login page in the browser, then the access
/// token (held in memory only, as "the current access token") signs the player in to the backend.
/// </summary>
public sealed class FacebookSignIn : ProviderSignIn
{
    public const string CancelledText = "User cancelled login";

    /// <summary>The read permissions asked for, in this order.</summary>
    public static readonly IReadOnlyList<string> Permissions = ["email", "user_birthday", "user_friends", "public_profile"];

    private string? _accessToken;

    /// <summary>Logged in to Facebook in this run (an access token is held).</summary>
    public bool IsLoggedIn => _accessToken is not null;

    protected override Provider ThisProvider => Provider.Facebook;

    protected override string DefaultScopes => string.Join(',', Permissions);

    public void LoginBtnForFb()
    {
        BeginLogin(nonce: null, extra: null, result =>
        {
            if (result.IsOk)
            {
                SignInWithCode(result, token => new CloudCredential(SignInProviders.FacebookId, token), token => _accessToken = token);
                return;
            }
            CloudLogin.HideOverlay();
            if (result.Status == AuthorizationStatus.Cancelled) Log.Info(CancelledText);
            else Log.Error(ErrorText + result.Message);
        });
    }

    public void LogoutBtnForFb()
    {
        _accessToken = null;
        CloudServices.Backend.SignOut();
    }
}
