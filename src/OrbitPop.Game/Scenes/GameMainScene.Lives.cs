using OrbitPop.Engine;
using OrbitPop.Game.Level;
using OrbitPop.Game.Lives;

namespace OrbitPop.Game.Scenes;

/// <summary>The play scene's lives: the penalty for leaving a level, and the life shop a retry opens with no life left.</summary>
public static class GameMainLivesWiring
{
    public static LifeShop Add(Canvas hud)
    {
        new GameObject("Decrease Life On Quit Manager").AddComponent<DecreaseLifeOnQuitManager>();
        var shop = LifeShopPanel.Build(hud.transform);
        // The pause answers Esc on every open pop-up of this screen.
        shop.handleEscape = false;
        LevelEndLinks.OpenLifeShop = shop.Open;
        return shop;
    }
}
