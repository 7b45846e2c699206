using System.Text.Json;
using OrbitPop.Engine;

namespace OrbitPop.Desktop;

/// <summary>Sets up a run from the command line: data folder, scenes, window or headless loop, report.</summary>
public static class GameLauncher
{
    private const float HeadlessFrameTime = 1f / 60f;
    private const int HeadlessDefaultFrames = 600;
    internal static readonly JsonSerializerOptions ReportJson = new() { WriteIndented = true };

    public static int Run(CliOptions o)
    {
        if (o.CheckPngPath != null) return PngCheck.Run(o.CheckPngPath);
        if (o.GalleryPath != null) return WriteGallery(o.GalleryPath);

        // The run's figures read the process's memory when a level is built: that reading's first call goes with the warm-up.
        if (Environment.GetEnvironmentVariable("ORBITPOP_NO_WARMUP") != "1") OrbitPop.Game.Core.JitWarmUp.Start(alsoRun: () => ProcessMemory.PeakResidentMb());
        if (o.DataDir != null) Application.SetDataDirectory(Path.GetFullPath(o.DataDir));
        Application.isHeadless = o.Headless;
        if (o.ExportSavePath != null || o.ImportSavePath != null) return SaveFileCommands.Run(o);
        OrbitPop.Game.Online.CloudServices.Configure(o.CloudUrl);
        OrbitPop.Game.Online.Analytics.AnalyticsServices.Open();
        // Once for the run: a --levels batch carries the clock on from one level's runtime to the next.
        if (o.Now is { } now) OrbitPop.Game.Progress.GameClock.SetNow(now);
        // The game traces a lot by design; a normal run keeps only errors (for reports and the console).
        if (!Verbose) Log.MinimumLevel = LogLevel.Error;
        // Saves are written off the game's thread; whatever way the process ends, they land first.
        OrbitPop.Game.Progress.SaveSystem.WriteInBackground = true;
        QuitSignals.Install();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => OrbitPop.Game.Progress.SaveSystem.Flush();
        int code;
        try { code = RunGame(o); }
        finally { OrbitPop.Game.Progress.SaveSystem.WriteAtQuit(OrbitPop.Game.Progress.LoadedData.Data); }
        return QuitSignals.ExitCode ?? code;
    }

    private static int RunGame(CliOptions o)
    {
        if (o.Levels != null) return LevelBatch.Run(o);
        Log.Written += WriteToConsole;

        using var runtime = new Runtime(o.Seed);
        runtime.ScreenWidth = 1080;
        runtime.ScreenHeight = 1920;
        var launch = LaunchScenes.Prepare(runtime, o);

        int frames = 0;
        bool screenshotFailed = false;
        OrbitPop.Desktop.Backend.DrawStats? drawStats = null;
        if (o.Headless)
        {
            int max = o.Frames ?? HeadlessDefaultFrames;
            bool quit = false;
            void OnQuit() => quit = true;
            Application.QuitRequested += OnQuit;
            while (frames < max && !quit && !QuitSignals.Requested)
            {
                runtime.Frame(HeadlessFrameTime);
                frames++;
            }
            Application.QuitRequested -= OnQuit;
            runtime.SendApplicationQuit();
        }
        else
        {
            drawStats = new OrbitPop.Desktop.Backend.DrawStats();
            (frames, bool saved) = WindowRunner.Run(runtime, o, drawStats);
            screenshotFailed = o.ScreenshotPath != null && !saved;
        }

        launch.SetupFailed = OrbitPop.Game.Bubble.TiledLevelInitializer.SetupFailed;
        bool reportFailed = o.ReportPath != null && !WriteReport(o.ReportPath, runtime, frames, launch, drawStats);
        launch.Figures.Dispose();
        Log.Written -= WriteToConsole;
        if (launch.SetupFailed) Console.Error.WriteLine($"orbitpop: the level could not be set up: {OrbitPop.Game.Bubble.TiledLevelInitializer.SetupError}");
        // The files asked for are the run's result: not writing one is a failure, not a success.
        if (screenshotFailed) Console.Error.WriteLine($"orbitpop: the screenshot could not be saved to '{ShortText.Of(o.ScreenshotPath)}'.");
        if (screenshotFailed || reportFailed) return 2;
        return launch.SetupFailed && o.Headless ? 1 : 0;
    }

    private static readonly bool Verbose = Environment.GetEnvironmentVariable("ORBITPOP_VERBOSE") == "1";

    private static void WriteToConsole(LogEntry e)
    {
        // The game logs a lot of traces by design; the console shows errors unless asked for more.
        if (e.Level != LogLevel.Error && !Verbose) return;
        var w = e.Level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine($"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}");
    }

    private static int WriteGallery(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            OrbitPop.Game.Content.Art.Gallery.Write(path);
            Console.WriteLine($"gallery written to {path}");
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"orbitpop: could not write the gallery: {ex.Message}");
            return 1;
        }
    }

    private static bool WriteReport(string path, Runtime runtime, int frames, LaunchInfo launch, OrbitPop.Desktop.Backend.DrawStats? drawStats)
    {
        var report = new Dictionary<string, object?>
        {
            ["level"] = LaunchScenes.CurrentLevel() ?? launch.Level,
            ["frames"] = frames,
            ["gameSeconds"] = Math.Round(runtime.TimeState.time, 3),
            ["errors"] = Log.Errors.ToArray(),
            ["exceptions"] = runtime.ExceptionCount,
        };
        foreach (var (k, v) in launch.ReportFields()) report[k] = v;
        foreach (var (k, v) in drawStats?.Fields() ?? []) report[k] = v;
        return WriteReportFile(path, report);
    }

    /// <summary>Writes a report as indented JSON, making its folder; false (with a message) when it cannot.</summary>
    internal static bool WriteReportFile(string path, object report)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(report, ReportJson));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"orbitpop: could not write the report: {ex.Message}");
            return false;
        }
    }
}

/// <summary>What the launch chose; scene code can add report fields.</summary>
public sealed class LaunchInfo
{
    public int? Level { get; init; }
    public bool SetupFailed { get; set; }

    /// <summary>The run's frame and memory figures.</summary>
    public required RunFigures Figures { get; init; }
    public Func<IEnumerable<KeyValuePair<string, object?>>>? ExtraFields { get; set; }

    public IEnumerable<KeyValuePair<string, object?>> ReportFields() => ExtraFields?.Invoke() ?? [];
}
