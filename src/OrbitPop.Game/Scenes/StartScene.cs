using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Content;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The start-up scene: loads the save record and shows the title, then opens the level-select
/// map through the transition. A level asked for on the command line opens straight away.
/// </summary>
public static class StartScene
{
    public const string Name = SceneNames.Start;

    private const float CameraHalfHeight = 8f;     // world units
    private const float CameraDistance = 10f;      // world units
    private const float TitleSeconds = 1.6f;       // real s the title shows before the map opens (a click goes sooner)
    private static readonly TimeSpan MaxWarmUpWait = TimeSpan.FromSeconds(3); // the start-up compile, waited for at most
    private const float MapTransitionSeconds = 0.9f;
    private const float TitleWidth = 960f, TitleHeight = 440f;   // canvas units
    private const float TitleBobHeight = 18f;

    /// <summary>A level to play in this run instead of the saved one (the command line's --level); not saved.</summary>
    public static int? LevelOverride;

    /// <summary>A scene to open once the run's objects are up, instead of the title (the command line's --editor).</summary>
    public static string? SceneOverride;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = ThemeUtility.GetMainColorFromTheme(Theme.Cloud);
        cam.transform.position = new Vector3(0, 0, -CameraDistance);
        cam.AddComponent<BackgroundColorChanger>(); // the title's sky turns towards night while it waits

        SoundWiring.AddMusicAndVolumes();
        new GameObject("Save And Load").AddComponent<SaveAndLoadInitializer>();
        // Pays the lives earned while the game was closed, then keeps the refill clock for the run.
        new GameObject("Session Time Manager").AddComponent<Lives.SessionTimeManager>();
        new GameObject("Daily Reward Time Manager").AddComponent<DailyReward.DailyRewardTimeManager>();
        new GameObject("Achievement Event Manager").AddComponent<Achievement.AchievementEventManager>();
        ShellSetup.EnsureRunObjects();
        CloudSetup.EnsureCloudObjects();
        if (SceneOverride is not null)
        {
            new GameObject("Start Up").AddComponent<OpenScene>();
            return;
        }
        if (LevelOverride is not null || TiledLevelInitializer.MapOverrideText is not null)
        {
            new GameObject("Start Up").AddComponent<OpenLevel>();
            return;
        }
        BuildTitle();
    }

    private static void BuildTitle()
    {
        var canvasObject = new GameObject(BackgroundAdder.CanvasName);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();

        var sky = Child("Sky", canvasObject.transform);
        sky.StretchToParent();
        var skyImage = sky.gameObject.AddComponent<Image>();
        skyImage.sprite = GameSprites.Get("bg_cloud");
        skyImage.type = ImageType.Tiled;
        skyImage.pixelsPerUnitMultiplier = 1.5f;
        skyImage.color = new Color(1f, 1f, 1f, 0.55f);

        var title = Child("Title", canvasObject.transform);
        title.anchoredPosition = new Vector2(0f, 260f);
        title.sizeDelta = new Vector2(TitleWidth, TitleHeight);
        var titleImage = title.gameObject.AddComponent<Image>();
        titleImage.sprite = GameSprites.Get("title_logo");
        titleImage.preserveAspect = true;
        titleImage.raycastTarget = false;

        var hint = Child("Hint", canvasObject.transform);
        hint.anchoredPosition = new Vector2(0f, -420f);
        hint.sizeDelta = new Vector2(800f, 100f);
        var label = hint.gameObject.AddComponent<Label>();
        label.text = "Click to start";
        label.fontSize = 64f;
        label.color = Color.white;
        label.outlineColor = new Color(0.16f, 0.1f, 0.28f, 0.9f);
        label.outlineWidth = 5f;
        label.raycastTarget = false;

        var version = Child("Version", canvasObject.transform);
        version.Anchor(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(300f, 60f), new Vector2(1f, 0f));
        var versionLabel = version.gameObject.AddComponent<Label>();
        versionLabel.fontSize = 36f;
        versionLabel.color = new Color(1f, 1f, 1f, 0.8f);
        versionLabel.outlineColor = new Color(0.16f, 0.1f, 0.28f, 0.6f);
        versionLabel.outlineWidth = 3f;
        versionLabel.raycastTarget = false;
        versionLabel.alignment = TextAnchor.MiddleRight;
        version.gameObject.AddComponent<VersionIndicatorText>().text = versionLabel;

        var loader = canvasObject.AddComponent<SceneLoader>();
        loader.sceneName = SceneNames.Map;
        loader.duration = MapTransitionSeconds;
        var opener = canvasObject.AddComponent<OpenMap>();
        opener.loader = loader;
        opener.title = title;
    }

    private static RectTransform Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Applies a level override to the record in memory only, clamped to the levels that exist.</summary>
    public static void ApplyLevelOverride(SaveData data)
    {
        if (LevelOverride is not int level) return;
        int clamped = Math.Clamp(level, 1, Parameters.TotalLevels);
        if (clamped != level) Log.Error($"Level {level} does not exist; playing level {clamped}");
        // The file keeps the player's own level (and so stays within the levels they have reached).
        data.CurrentLevelOverride = (clamped, data.CurrentLevelOverride?.Stored ?? data.currentLevel);
        data.currentLevel = clamped;
    }

    private sealed class OpenLevel : Behaviour
    {
        protected override void Start()
        {
            if (LoadedData.Data is { } data) ApplyLevelOverride(data);
            JitWarmUp.WaitUntilCompiled(MaxWarmUpWait);
            Runtime.Current.Scenes.LoadScene(GameMainScene.Name);
        }
    }

    private sealed class OpenScene : Behaviour
    {
        protected override void Start()
        {
            if (SceneOverride is { } name) Runtime.Current.Scenes.LoadScene(name);
        }
    }

    /// <summary>Opens the map after the title has shown for a moment, or at the first click.</summary>
    private sealed class OpenMap : Behaviour
    {
        public SceneLoader? loader;
        public RectTransform? title;
        private float _shownAt;
        private bool _opened;

        protected override void Start() => _shownAt = Time.unscaledTime;

        protected override void Update()
        {
            float t = Time.unscaledTime - _shownAt;
            if (title is not null) title.anchoredPosition = new Vector2(0f, 260f + TitleBobHeight * MathF.Sin(t * 2.4f));
            if (_opened) return;
            bool clicked = Input.touchCount > 0 || Input.GetKeyDown(KeyCode.Space) || Controls.GetDown(GameAction.Submit) || Controls.GetDown(GameAction.Pause);
            if (t < TitleSeconds && !clicked) return;
            _opened = true;
            JitWarmUp.WaitUntilCompiled(MaxWarmUpWait);
            loader?.LoadScene();
        }
    }
}
