using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// A provider's control that shows only while no one is signed in, or while the signed-in user is
/// linked to this provider.
/// </summary>
public sealed class DisableIfOtherProviderActive : Behaviour
{
    /// <summary>Seconds of the shrink and of the grow.</summary>
    public const float AnimationSeconds = 0.5f;

    public Provider thisProvider;
    public TweenHandle tweenSequence;

    private ICloudBackend? _backend;

    protected override void Start()
    {
        _backend = CloudServices.Backend;
        _backend.StateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (_backend is not null) _backend.StateChanged -= OnStateChanged;
        _backend = null;
    }

    /// <summary>Whether this provider's control belongs on screen for <paramref name="user"/>.</summary>
    public static bool ShowsFor(Provider provider, CloudUser? user)
    {
        if (user is null) return true;
        var id = SignInProviders.IdOf(provider);
        foreach (var linked in user.ProviderIds)
        {
            Log.Info($"Provider id: {linked} (this: {id})");
            if (linked == id) return true;
        }
        return false;
    }

    private void OnStateChanged(CloudUser? user)
    {
        if (!transform.IsAlive) return;
        if (ShowsFor(thisProvider, user)) EnableObject();
        else DisableObject();
    }

    public void DisableObject()
    {
        tweenSequence.Kill();
        var t = transform;
        tweenSequence = t.DOScale(Vector3.Zero, AnimationSeconds).SetEase(Ease.InBack).SetUpdate(true)
            .OnComplete(() =>
            {
                if (!t.IsAlive) return;
                t.gameObject.SetActive(false);
                t.localScale = Vector3.Zero;
            });
    }

    public void EnableObject()
    {
        tweenSequence.Kill();
        var t = transform;
        t.gameObject.SetActive(true);
        tweenSequence = t.DOScale(Vector3.One, AnimationSeconds).SetEase(Ease.OutBack).SetUpdate(true)
            .OnComplete(() =>
            {
                if (t.IsAlive) t.localScale = Vector3.One;
            });
    }
}
