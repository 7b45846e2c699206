using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Shooter;

using OrbitPop.Game.Bubble;

/// <summary>
/// The real play scene with the shooter added, on a map of the test's own, in a data folder of
/// its own; every static the scene touches is put back on both ends.
/// </summary>
internal sealed class ShooterScope : IDisposable
{
    public const string SceneName = "GameMain with shooter";

    public ShooterScope(string map, bool popEnabled = true)
    {
        Root = GameStatics.UseFreshDataFolder("shooter");
        ResetStatics();
        Parameters.PopEnabled = popEnabled;
        // A level already passed: no power-up unlock pop-up stops the clock.
        LoadedData.Data = new SaveData { currentLevel = 20, maxLevel = 21 };
        TiledLevelInitializer.MapOverrideText = map;
        Host = new HeadlessHost(seed: 5, frameTime: 1f / 60f);
        Host.RegisterScene(SceneName, scene =>
        {
            GameMainScene.Build(scene);
            // The play scene may carry its own shooter already.
            if (GameObject.FindObjectOfType<RevolvingShooter>() is null) GameMainShooterWiring.Add();
        });
        Host.LoadScene(SceneName);
        Host.Step(2);
    }

    public string Root { get; }
    public HeadlessHost Host { get; }

    public BubbleManager Manager => BubbleManager.Instance!;
    public Attachable Center => GameObject.Find(StickyStaticBubble.ObjectName)!.GetComponent<Attachable>()!;
    public Rigidbody2D CenterBody => Center.GetRigidbody2D()!;
    public RevolvingShooter Shooter => GameObject.FindObjectOfType<RevolvingShooter>()!;
    public Transform Pivot => Shooter.transform.parent!;
    public GuideLine GuideLine => GameObject.FindObjectOfType<GuideLine>()!;
    public ShooterBubbleAnimationsHandler Animations => GameObject.FindObjectOfType<ShooterBubbleAnimationsHandler>()!;
    public IReadOnlyList<Bubble> GridBubbles => Manager.GetBubblesInGrid().ToList();

    public Bubble GridBubbleAt(Vector2 place) =>
        GridBubbles.Single(b => Vector2.Distance(new Vector2(b.Attachable.LocalAnchorPosition.X, b.Attachable.LocalAnchorPosition.Y), place) < 1e-3f);

    /// <summary>Stops the orbit with the shooter at <paramref name="degrees"/> about the centre (0 = below it).</summary>
    public void HoldShooterAt(float degrees)
    {
        Shooter.ChangeAnglesPerSecond(0f);
        Pivot.localRotation = QuaternionExt.FromZ(degrees);
    }

    /// <summary>Waits until the shooter has a bubble ready to fire.</summary>
    public void WaitUntilReady() =>
        Assert.True(Host.RunUntil(() => Shooter.IsThereABubbleOnShooterReadyToShoot() && !Shooter.IsPlacing, 5f), "no bubble became ready");

    /// <summary>A shot of its own, fired from <paramref name="from"/> with <paramref name="velocity"/>, outside the shooter's queue.</summary>
    public Bubble Fire(Vector2 from, Vector2 velocity, BubbleKind.Kinds kind = BubbleKind.Kinds.Yellow)
    {
        var shot = Manager.CreateBubble("test shot", (int)kind)!;
        shot.GotInsertedToQueue();
        shot.GotPlacedOnShooter();
        shot.transform.SetParent(Manager.transform, true);
        shot.transform.position = new Vector3(from.X, from.Y, 0f);
        shot.GotShot(velocity);
        return shot;
    }

    public static void ResetStatics()
    {
        GameStatics.Reset();
        OrbitPop.Game.Shooter.Shooter.ResetStatics();
        GuideLine.IsGuideLineOn = false;
        GuideLine.CurrentColor = default;
        BubbleInFrontOfShooter.instance = null;
        ShooterBubbleAnimationsHandler.IsShrinkInForce = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        GameStatics.DropDataFolder(Root);
    }
}

/// <summary>Small hand-written maps in the shipped format: 1 is the centre, 2 red, 3 green, 4 blue, 6 yellow.</summary>
internal static class ShooterMaps
{
    public static string Of(params string[] rows)
    {
        int width = rows[0].Split(',').Length;
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map width="{width}" height="{rows.Length}" tilewidth="64" tileheight="64" orientation="staggered" staggeraxis="y" staggerindex="odd">
             <layer name="Bubbles" width="{width}" height="{rows.Length}">
              <data encoding="csv">
            {string.Join(",\n", rows)}
            </data>
             </layer>
            </map>
            """;
    }
}
