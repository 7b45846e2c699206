using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>The two cards' switches (one of them on at a time) and the confirmation that keeps the chosen progress.</summary>
public sealed class ProgressSelectToggleManager : Behaviour
{
    public Toggle? cloudToggle;
    public Toggle? mobileToggle;
    public Button? confirmButton;

    protected override void Start() => updateButton();

#pragma warning disable IDE1006 // the handler names the pop-up's controls are bound to
    public void cloudToggleOn()
    {
        cloudToggle?.SetIsOnWithoutNotify(true);
        mobileToggle?.SetIsOnWithoutNotify(false);
        updateButton();
    }

    public void mobileToggleOn()
    {
        mobileToggle?.SetIsOnWithoutNotify(true);
        cloudToggle?.SetIsOnWithoutNotify(false);
        updateButton();
    }

    public void cloudToggleOff()
    {
        // A choice is never taken back to none: the switch stays on until the other one is.
        cloudToggle?.SetIsOnWithoutNotify(mobileToggle is not { isOn: true });
        updateButton();
    }

    public void mobileToggleOff()
    {
        mobileToggle?.SetIsOnWithoutNotify(cloudToggle is not { isOn: true });
        updateButton();
    }

    public void updateButton()
    {
        if (confirmButton is not null) confirmButton.interactable = cloudToggle is { isOn: true } || mobileToggle is { isOn: true };
    }
#pragma warning restore IDE1006

    /// <summary>A switch's change, as its control reports it.</summary>
    public void OnCloudChanged(bool on) { if (on) cloudToggleOn(); else cloudToggleOff(); }

    public void OnMobileChanged(bool on) { if (on) mobileToggleOn(); else mobileToggleOff(); }

    public void OnConfirmClicked()
    {
        if (confirmButton is { interactable: false }) return;
        if (cloudToggle is { isOn: true } && CloudRecord.cloudRecord is { } cloud)
        {
            SaveAndLoadInitializer.RebuildAlternativeLevelDictionary(cloud);
            LoadedData.Data = cloud;
            SaveSystem.SaveObject(cloud);
            SaveSystem.Flush();
        }
        else
        {
            CloudStoreManager.WriteIfAuthenticated();
        }
        PlayerPrefs.SetInt(SaveSystem.SyncedWithCloudKey, 1);
        PlayerPrefs.Save();
        if (confirmButton is not null) confirmButton.interactable = false;
        StartSceneRestart.Run();
    }
}
