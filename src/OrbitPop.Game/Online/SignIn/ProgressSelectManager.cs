using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// Offers the progress choice again when the last one was never confirmed (the game was closed on
/// it, or a fresh record was made while signed in), and whenever the cloud refuses an upload
/// because its copy is newer.
/// </summary>
public sealed class ProgressSelectManager : Behaviour
{
    public static ProgressSelectManager? Instance;

#pragma warning disable IDE1006 // field names the rest of the sign-in code shares
    public int _isSyncedWithCloud = 1;
#pragma warning restore IDE1006

    public ProgressSelectPanelOpener? ProgressSelectPanelOpener { get; set; }

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        ProgressSelectPanelOpener ??= GetComponent<ProgressSelectPanelOpener>();
    }

    protected override void OnEnable()
    {
        Actions.CloudWriteRefused.Subscribe(OnWriteRefused);
        // The map's canvas is kept for the run: each time it shows again a choice left pending (a
        // refused upload after a level, say) is offered.
        StartRoutine(OfferIfPending());
    }

    protected override void OnDisable() => Actions.CloudWriteRefused.Unsubscribe(OnWriteRefused);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private IEnumerator OfferIfPending()
    {
        if (PlayerPrefs.HasKey(SaveSystem.SyncedWithCloudKey)) _isSyncedWithCloud = PlayerPrefs.GetInt(SaveSystem.SyncedWithCloudKey, 1);
        else
        {
            _isSyncedWithCloud = 1;
            PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 1);
            PlayerPrefs.Save();
        }
        if (_isSyncedWithCloud != 0 || CloudServices.Backend.CurrentUser is null) yield break;
        // A pop-up stops game time, which would hold the transition that is still bringing the map in.
        while (SceneLoadManager.Instance is { IsAlive: true, IsTransitioning: true }) yield return null;
        if (ProgressSelectPanelOpener?.Current is { IsAlive: true, IsOpen: true }) yield break;
        Offer();
    }

    // The cloud copy is newer than what this device last saw: read it and let the player choose.
    private void OnWriteRefused()
    {
        if (isActiveAndEnabled) StartRoutine(OfferIfPending());
    }

    private static void Offer()
    {
        CloudLogin.ShowOverlay();
        CloudLogin.OnLogin();
    }

    /// <summary>Waits for the sign-in read, then opens the choice, or marks a first sign-in as in step.</summary>
    public void WaitData() => StartRoutine(WaitDataRoutine());

    private IEnumerator WaitDataRoutine()
    {
        while (CloudRecord.cloudRecord is null && CloudRecord.dataExist) yield return null;
        if (!CloudRecord.dataExist)
        {
            PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 1);
            Log.Info("data doesn't exist, so first time login");
            yield break;
        }
        PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 0);
        PlayerPrefs.Save();
        ProgressSelectPanelOpener?.OpenPanel(CloudRecord.Summary(CloudRecord.cloudRecord!), CloudRecord.Summary(LoadedData.Data ?? new SaveData()));
    }
}
