using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>The level-start panel's play button: starts the chosen level through the transition.</summary>
public sealed class StartLevelButton : Behaviour
{
    /// <summary>Seconds before the life shop opens when there is no life left.</summary>
    public const float LifeShopDelay = 0.5f;

    /// <summary>Opens the life shop; until the shop exists, play always starts.</summary>
    public static Action? OpenLifeShop;

    public SceneLoader? sceneLoader;

    private bool _isPressed;

    protected override void OnEnable() => _isPressed = false;

    private static System.Collections.IEnumerator OpenAfter(Action open)
    {
        yield return new WaitForSecondsRealtime(LifeShopDelay);
        open();
    }

    public void OnStartLevelButtonPressed()
    {
        if (_isPressed) return;
        var data = LoadedData.Data;
        if (data is not null && data.lifeCount < 1 && OpenLifeShop is { } shop)
        {
            // Real time: the level-start panel under it holds game time.
            StartRoutine(OpenAfter(shop));
            return;
        }
        _isPressed = true;
        if (data is not null) SaveSystem.SaveObject(data);
        // The panel lives on the kept map canvas: it must not greet the player on the way back.
        GetComponentInParent<Popup>()?.Close();
        (sceneLoader ?? GetComponent<SceneLoader>())?.LoadScene();
    }
}
