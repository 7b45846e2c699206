/*
 * Follows the static Popup.AnyShown through a pop-up's life: built hidden, opened, closing,
 * hidden, then destroyed while open. The host is stepped or run between stages so that delayed
 * hiding and destruction can happen.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Tests.Map;

/// <summary>The bot skips its panel search while no pop-up is on screen, so "on screen" must hold from opening to hiding.</summary>
public class PopupShownTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PopupShownTests() => GameStatics.Reset();

    public void Dispose() => _host.Dispose();

    private static Popup BuiltHidden(string name)
    {
        var canvas = new GameObject(Popup.CanvasName);
        canvas.AddComponent<RectTransform>();
        var panel = new GameObject(name);
        panel.AddComponent<RectTransform>();
        panel.transform.SetParent(canvas.transform, false);
        var popup = panel.AddComponent<Popup>();
        // The panel is switched off only after Popup has been added, so each test starts with a
        // component that exists on an inactive object.
        panel.SetActive(false);
        return popup;
    }

    [Fact]
    public void OnScreenFromOpeningToHidingAndNotAfterDestroy()
    {
        var popup = BuiltHidden("Panel");
        _host.Step();
        Assert.False(Popup.AnyShown);

        popup.Open();
        Assert.True(Popup.AnyShown);
        popup.Close();
        Assert.True(Popup.AnyShown); // still shrinking away
        _host.RunFor(popup.hideDelay + 0.2f);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(Popup.AnyShown);

        popup.Open();
        // Destroyed without Close, so AnyShown must drop to false through destruction alone.
        GameObject.Destroy(popup.gameObject);
        _host.Step();
        Assert.False(Popup.AnyShown);
    }
}
