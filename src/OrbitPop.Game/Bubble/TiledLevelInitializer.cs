using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// Builds the level's cluster on its first frame: picks the map text for the current level
/// (shipped, or a cloud copy on the device), reads it and hangs a sleeping bubble on every cell
/// around the centre anchor. Sits on the same object as the <see cref="BubbleManager"/>.
/// </summary>
public sealed class TiledLevelInitializer : Behaviour
{
    public const string RemoteMapFolder = "Maps";
    public const string RemoteMapExtension = ".txt";
    public const string MissingRemoteMapMessage = "Remote map does not exist in the filesystem, loading original map";
    public const string BubbleNameFormat = "{0} - {1},{2}";
    public const string OverrideLevelID = "custom";

    // Levels before this one start with the zooming camera.
    private const int DynamicZoomBelowLevel = 15;

    /// <summary>The shooter's upcoming throwable kind indices; made empty for every level.</summary>
    public static List<int> BubbleList = new();

    /// <summary>A map text that replaces the level's own map (the command line's --map). Set before the scene loads.</summary>
    public static string? MapOverrideText;

    /// <summary>Whether the revolving camera should zoom on its own for this level; it reads this when it starts.</summary>
    public static bool DynamicZoom;

    /// <summary>Set-up of the last level ended before the cluster was built.</summary>
    public static bool SetupFailed { get; private set; }

    /// <summary>Why set-up failed, as logged; null when it did not.</summary>
    public static string? SetupError { get; private set; }

    /// <summary>Told of each level start (level number, level id); the analytics service hooks in here.</summary>
    public static Action<int, string>? LevelStartReporter;

    /// <summary>The centre anchor's transform; set by the scene.</summary>
    public Transform? Center;

    /// <summary>The map text in use for this level.</summary>
    public string? MapFile;

    /// <summary>The parsed map, once read.</summary>
    public LevelMap? Map { get; private set; }

    private BubbleManager? _bubbleManager;

    protected override void Awake()
    {
        // Frame rate and vsync are the window's business here; the log stays on in every build.
        _bubbleManager = GetComponent<BubbleManager>();
        DynamicZoom = (LoadedData.Data?.currentLevel ?? 1) < DynamicZoomBelowLevel;
        BubbleList = new List<int>();
        SetupFailed = false;
        SetupError = null;
    }

    protected override void Start()
    {
        var data = EnsureSaveData();
        string? text = ChooseMap(data);
        if (text is null) return;
        MapFile = text;

        LevelMap map;
        try
        {
            map = LevelMapReader.Read(text);
        }
        catch (LevelMapException e)
        {
            Fail(e.Message);
            return;
        }
        Map = map;
        BuildCluster(map);
    }

    /// <summary>Clears what a finished or failed level left in the statics (a fresh run, and tests).</summary>
    public static void ResetStatics()
    {
        BubbleList = new List<int>();
        MapOverrideText = null;
        DynamicZoom = false;
        SetupFailed = false;
        SetupError = null;
    }

    // The play scene can be opened without the start-up scene (tests, tools): load the record then.
    private static SaveData EnsureSaveData()
    {
        if (LoadedData.Data is null)
        {
            Log.Warning("TiledLevelInitializer: no save record loaded yet; loading it now");
            SaveAndLoadInitializer.LoadAtStart();
        }
        return LoadedData.Data ??= new SaveData();
    }

    /// <summary>Picks the map text for the record's current level and notes the level id; null (and set-up failed) if there is none.</summary>
    public string? ChooseMap(SaveData data)
    {
        int level = data.currentLevel;

        if (MapOverrideText is not null)
        {
            data.CurrentLevelID = LevelMapReader.GetCurrentLevelID(OverrideLevelID, level);
            ReportLevelStart(level, data.CurrentLevelID);
            return MapOverrideText;
        }

        string levelID = LevelMapReader.GetLevelID(level, data.AlternativeLevelDictionary);
        data.CurrentLevelID = LevelMapReader.GetCurrentLevelID(levelID, level);

        string? text = null;
        if (!LevelMapReader.UsesBuiltInMap(levelID))
        {
            text = ReadRemoteMap(levelID);
            if (text is null)
            {
                Log.Error(MissingRemoteMapMessage);
                data.CurrentLevelID = LevelMapReader.GetCurrentLevelID(LevelMapReader.OriginalLevelID, level);
            }
        }
        ReportLevelStart(level, data.CurrentLevelID);

        if (text is not null) return text;
        string path = LevelMapReader.GetBuiltInMapPath(level);
        text = Resources.LoadText(path);
        if (text is null) Fail($"The map \"{path}\" of level {level} is missing");
        return text;
    }

    /// <summary>Where a cloud map is kept on the device: "&lt;data folder&gt;/Maps/&lt;id&gt;.txt".</summary>
    public static string RemoteMapPath(string levelID) =>
        Path.Combine(Application.persistentDataPath, RemoteMapFolder, levelID + RemoteMapExtension);

    private static string? ReadRemoteMap(string levelID)
    {
        string file = RemoteMapPath(levelID);
        if (!File.Exists(file)) return null;
        try
        {
            return LevelMapFile.ReadText(file);
        }
        catch (LevelMapException e)
        {
            // An unreadable copy is as good as a missing one: play the shipped map.
            Log.Warning("Remote map could not be read: " + e.Message);
            return null;
        }
    }

    private static void ReportLevelStart(int level, string levelID)
    {
        Log.Info($"Level start: {level} ({levelID})");
        try { LevelStartReporter?.Invoke(level, levelID); }
        catch (Exception e) { Log.Error($"Level start report failed: {e.Message}"); }
    }

    private void Fail(string message)
    {
        SetupFailed = true;
        SetupError = message;
        Log.Error(message);
    }

    private void BuildCluster(LevelMap map)
    {
        var centerAttachable = Center?.gameObject.GetComponent<Attachable>();
        if (_bubbleManager is null || Center is null || centerAttachable is null)
        {
            Fail("TiledLevelInitializer: the scene has no BubbleManager or centre anchor");
            return;
        }

        _bubbleManager.MakeRoomForLevel(map.Cells.Count);
        var center = Center.position;
        foreach (var cell in map.Cells)
        {
            var offset = LevelMapReader.GetPositionForHexCoords(cell.CenteredRow, cell.CenteredCol, map.StaggerOdd);
            int kind = int.Parse(cell.Text, NumberStyles.None, CultureInfo.InvariantCulture) - BubbleKind.TileValueOffset;
            string name = string.Format(CultureInfo.InvariantCulture, BubbleNameFormat, cell.Text, cell.Row, cell.Col);
            var bubble = _bubbleManager.CreateBubble(name, kind, leavePooledVisual: true);
            if (bubble is null) continue;
            // Rows grow downward on screen.
            bubble.transform.position = new Vector3(center.X + offset.X, center.Y - offset.Y, center.Z);
            bubble.ConnectDuringLevelSetup(centerAttachable);
        }

        Actions.LevelCreated.Raise();
        SleeperCounter.Instance?.SetSleeperCount();
    }
}
