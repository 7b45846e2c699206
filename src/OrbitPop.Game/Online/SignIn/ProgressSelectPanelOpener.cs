/*
 * Instantiates the template, fills both cards by looking up their children by name, then activates
 * and opens the result. OpenPanel hands back the pop-up, or null when no template is set.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>Opens the progress choice: the cloud summary on the first card, the device's on the second.</summary>
public sealed class ProgressSelectPanelOpener : Behaviour
{
    public const string CloudPanelName = "Save Data Panel 1";
    public const string DevicePanelName = "Save Data Panel 2";
    public const string DataTextName = "Data Text";

    public Prefab? popupTemplate;

    /// <summary>The pop-up open now (or last opened).</summary>
    public Popup? Current { get; private set; }

    public Popup? OpenPanel(string cloudData, string mobileData)
    {
        if (popupTemplate is null) return null;
        // An earlier pop-up that is still alive is destroyed first, so repeated calls do not stack
        // choices.
        if (Current is { IsAlive: true } old) Destroy(old.gameObject);
        var canvas = GameObject.Find(BackgroundAdder.CanvasName);
        // Without the named canvas in the scene, the pop-up is parented to this object instead.
        var go = popupTemplate.Instantiate(canvas?.transform ?? transform);
        SetText(go.transform, CloudPanelName, cloudData);
        SetText(go.transform, DevicePanelName, mobileData);
        go.SetActive(true);
        var popup = go.GetComponent<Popup>() ?? go.AddComponent<Popup>();
        popup.Open();
        Current = popup;
        return popup;
    }

    /// <summary>
    /// A missing card or label only logs a warning, so the pop-up still opens with the template's
    /// own text there.
    /// </summary>
    private static void SetText(Transform root, string panel, string text)
    {
        if (PanelParts.Find(root, panel) is { } card && PanelParts.Find<Label>(card, DataTextName) is { } label) label.text = text;
        else Log.Warning($"Progress choice: no '{DataTextName}' under '{panel}'");
    }
}
