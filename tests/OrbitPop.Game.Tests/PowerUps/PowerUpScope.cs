using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Map;
using OrbitPop.Game.PowerUps;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;
using OrbitPop.Game.Tests.Shooter;

namespace OrbitPop.Game.Tests.PowerUps;

/// <summary>The real play scene on a small map, with a save record of the test's choosing in a data folder of its own.</summary>
internal sealed class PowerUpScope : IDisposable
{
    public const string SceneName = "GameMain with power-ups";

    // Three groups round the centre; shots are fired away from them.
    private static readonly string Map = ShooterMaps.Of(
        "0,0,2,2,2,0,0",
        "0,3,3,1,4,4,0",
        "0,0,3,3,4,4,0");

    public PowerUpScope(SaveData data, bool autoplay = false)
    {
        Root = GameStatics.UseFreshDataFolder("powerups");
        ShooterScope.ResetStatics();
        GameMainInputWiring.AutoplayEnabled = autoplay;
        SaveSystem.Init();
        LoadedData.Data = data;
        TiledLevelInitializer.MapOverrideText = Map;
        Host = new HeadlessHost(seed: 7, frameTime: 1f / 60f);
        Host.RegisterScene(SceneName, GameMainScene.Build);
        Host.LoadScene(SceneName);
        Host.Step(2);
        GameMainInputWiring.AutoplayEnabled = false;
        // Held above the centre and turned round, so a shot leaves the play field.
        Shooter.ChangeAnglesPerSecond(0f);
        Shooter.transform.parent!.localRotation = QuaternionExt.FromZ(180f);
        Shooter.transform.localRotation = QuaternionExt.FromZ(180f);
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public SaveData Data => LoadedData.Data!;
    public RevolvingShooter Shooter => GameObject.FindObjectOfType<RevolvingShooter>()!;
    public PowerUpSystem System => PowerUpSystem.instance!;
    public PowerUpUIHandler Buttons => GameObject.FindObjectOfType<PowerUpUIHandler>()!;
    public PowerUpBuyPanelHandler BuyPanel => GameObject.FindObjectOfType<PowerUpBuyPanelHandler>()!;
    public Transform Bar => GameObject.Find("Power-Up Bar")!.transform;
    public Button Button(PowerUpType type) => Buttons.buttons[(int)type]!;
    public int Count(PowerUpType type) => PowerUpCatalog.Count(Data, type);

    /// <summary>Waits until the shooter has a bubble ready to fire; game time must be running.</summary>
    public void WaitUntilReady() =>
        Assert.True(Host.RunUntil(() => Shooter.IsThereABubbleOnShooterReadyToShoot() && !Shooter.IsPlacing, 5f), "no bubble became ready");

    /// <summary>The record as the save file holds it now.</summary>
    public static SaveData Saved() => SaveSystem.FromJson(SaveSystem.DecryptBase64(File.ReadAllText(SaveSystem.SaveFilePath)));

    public static bool IsOpen(string popupName) => GameObject.Find(popupName)?.GetComponent<Popup>() is { IsOpen: true };

    public void Dispose()
    {
        Time.timeScale = 1f;
        Host.Dispose();
        ShooterScope.ResetStatics();
        GameStatics.DropDataFolder(Root);
    }
}
