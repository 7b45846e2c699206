using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// Keeps the sign-in pop-up's provider buttons in step with the server's list, which may arrive
/// after the map was built (a slow server, a player who clicks through the title at once): when
/// the list changes the pop-up is built again, unless it is open at that moment.
/// </summary>
public sealed class LoginPanelRefresher : Behaviour
{
    /// <summary>Builds the pop-up for <see cref="SignInProviders.Configured"/>.</summary>
    public Func<Popup>? build;
    public SocialAuthButtonHandler? handler;
    public List<ProviderSignIn> providers = new();

    private IReadOnlyList<Provider>? _builtFor;

    public Popup? Current { get; private set; }

    public Popup Build()
    {
        _builtFor = SignInProviders.Configured;
        var old = Current;
        Current = build!();
        if (handler is not null) handler.loginPopupOpener = Current;
        foreach (var p in providers) p.loginPopup = Current;
        if (old is { IsAlive: true })
        {
            // Out of every search by name at once; gone at the end of the frame.
            old.gameObject.name += " (replaced)";
            old.gameObject.SetActive(false);
            Destroy(old.gameObject);
        }
        return Current;
    }

    protected override void Update()
    {
        if (build is not null && !ReferenceEquals(_builtFor, SignInProviders.Configured) && Current is not { IsOpen: true }) Build();
    }
}
