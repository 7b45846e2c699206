/*
 * Rewrites the label from the backend's current user whenever the component is enabled, using the
 * static Describe for the wording.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>The account pop-up's line naming who is signed in, and with which provider.</summary>
public sealed class SignedInAsText : Behaviour
{
    public Label? label;

    protected override void OnEnable()
    {
        if (label is not null) label.text = Describe(CloudServices.Backend.CurrentUser);
    }

    public static string Describe(CloudUser? user)
    {
        if (user is null) return "Not signed in.";
        // Apple is tested first: a user with both ids reads "with Apple", one with neither "as a
        // guest".
        var how = user.ProviderIds.Contains(SignInProviders.AppleId) ? "with Apple"
            : user.ProviderIds.Contains(SignInProviders.FacebookId) ? "with Facebook"
            : "as a guest";
        return $"Signed in {how}.\nYour progress is kept in the cloud.";
    }
}
