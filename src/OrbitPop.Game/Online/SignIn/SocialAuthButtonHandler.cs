using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// The account button: the logout pop-up for a signed-in player, the login pop-up otherwise, and,
/// with no server set up, the panel that says how to set one up.
/// </summary>
public sealed class SocialAuthButtonHandler : Behaviour
{
    public Popup? loginPopupOpener;
    public Popup? logoutPopupOpener;
    public Popup? notSetUpPopupOpener;

    public void OnButtonPressed()
    {
        var backend = CloudServices.Backend;
        if (backend is OfflineCloudBackend && notSetUpPopupOpener is not null) notSetUpPopupOpener.Open();
        else if (backend.CurrentUser is not null) logoutPopupOpener?.Open();
        else loginPopupOpener?.Open();
    }
}
