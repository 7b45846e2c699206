using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Setup;

using OrbitPop.Game.Bubble;

/// <summary>
/// One headless run of the real scenes with a data folder of its own and every static the level
/// set-up touches put back on both ends.
/// </summary>
internal sealed class SetupScope : IDisposable
{
    public SetupScope(int? level = 1)
    {
        Root = GameStatics.UseFreshDataFolder("setup");
        ResetStatics();
        // A level already passed: no power-up unlock pop-up stops the clock.
        if (level is int n) LoadedData.Data = new SaveData { currentLevel = n, maxLevel = n + 1 };
        Host = new HeadlessHost(seed: 3);
        SceneCatalog.RegisterAll(Host.Runtime);
    }

    public string Root { get; }
    public HeadlessHost Host { get; }

    public SaveData Data => LoadedData.Data!;
    public BubbleManager Manager => BubbleManager.Instance!;
    public Attachable Center => GameObject.Find(StickyStaticBubble.ObjectName)!.GetComponent<Attachable>()!;
    public IReadOnlyList<Bubble> Bubbles => Manager.GetBubblesInGrid().ToList();

    public IEnumerable<string> Errors => Log.Errors;

    /// <summary>Opens the play scene and runs its first frames: the cluster is built on the first.</summary>
    public SetupScope PlayGameMain(int frames = 3)
    {
        Host.LoadScene(GameMainScene.Name);
        Host.Step(frames);
        return this;
    }

    public Bubble Named(string name) => Bubbles.Single(b => b.name == name);

    /// <summary>Writes a cloud map copy where the map choice looks for it.</summary>
    public void WriteRemoteMap(string id, string text)
    {
        var file = TiledLevelInitializer.RemoteMapPath(id);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private static void ResetStatics()
    {
        GameStatics.Reset();
        StartScene.LevelOverride = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        GameStatics.DropDataFolder(Root);
    }
}

/// <summary>Small hand-written maps in the shipped format.</summary>
internal static class Maps
{
    public static string Of(bool staggerOdd, params string[] rows)
    {
        int width = rows[0].Split(',').Length;
        string stagger = staggerOdd ? "odd" : "even";
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map width="{width}" height="{rows.Length}" tilewidth="64" tileheight="64" orientation="staggered" staggeraxis="y" staggerindex="{stagger}">
             <layer name="Bubbles" width="{width}" height="{rows.Length}">
              <data encoding="csv">
            {string.Join(",\n", rows)}
            </data>
             </layer>
            </map>
            """;
    }
}
