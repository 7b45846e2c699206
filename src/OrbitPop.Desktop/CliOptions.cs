/*
 * Turns the argument array into one immutable options record, an error message, or a sign that
 * help was printed. Parse lets System.CommandLine settle the syntax, copies the values that need
 * no further work into a record, then runs its own checks in sequence and returns at the first
 * failure. Options with their own format or a file behind them are handled after that, and each
 * one that passes replaces the record with an extended copy. Callers must look at the whole tuple:
 * options are set only on success, an error only on failure, and both are null when help was
 * shown.
 */
using System.CommandLine;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;

namespace OrbitPop.Desktop;

/// <summary>What the command line asked for, validated before anything touches the data folder.</summary>
public sealed record CliOptions
{
    /// <summary>
    /// Null when the option is absent. Parse lets only 1 to 300 through, but the init setter checks
    /// nothing, so a record built directly can hold any number.
    /// </summary>
    public int? Level { get; init; }
    public string? MapPath { get; init; }
    /// <summary>The text of <see cref="MapPath"/>, read and checked to be a playable map while parsing.</summary>
    public string? MapText { get; init; }
    /// <summary>
    /// Holds the command line value only. Parse checks the environment variable too but does not
    /// copy it here, so null does not mean that the default folder applies.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Kept as typed: Parse uses the parsed form only to accept or refuse the text.
    /// </summary>
    public string? CloudUrl { get; init; }
    /// <summary>
    /// This default serves records built directly. Parse always overwrites it with the option's
    /// value, so the default there must stay the same as this one.
    /// </summary>
    public int Seed { get; init; } = 1;
    /// <summary>
    /// Parse replaces width and height together or leaves both at these defaults.
    /// </summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public string? ReportPath { get; init; }
    public string? GalleryPath { get; init; }
    public string? CheckPngPath { get; init; }
    public bool Sandbox { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Both ends lie within 1 to 300 with From no greater than To, and Parse sets this only
    /// together with Headless and Autoplay. A single level is written as 5-5, since a bare 5 is
    /// refused.
    /// </summary>
    public (int From, int To)? Levels { get; init; }
    /// <summary>Keys pressed by script at given frames (screenshots of panels, checks).</summary>
    public IReadOnlyList<KeyPress> Presses { get; init; } = [];
    /// <summary>Taps by script at given frames, as fractions of the view from its top-left corner.</summary>
    public IReadOnlyList<ScriptedTap> Taps { get; init; } = [];
    /// <summary>The local date-time the game's clock starts at, instead of the machine's.</summary>
    public DateTime? Now { get; init; }
    /// <summary>Open the level editor; <see cref="EditorPath"/> is the file it opens and saves (null: one in the data folder).</summary>
    public bool Editor { get; init; }
    public string? EditorPath { get; init; }
    public string? ExportSavePath { get; init; }
    public string? ImportSavePath { get; init; }

    /// <summary>
    /// Parses and validates; on failure returns null and the message to print. Nothing here writes
    /// to the data folder. <paramref name="environment"/> stands in for the process environment (tests).
    /// </summary>
    public static (CliOptions? options, string? error, bool helpShown) Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // Nullable value types keep an absent option (null) apart from a given number, which the
        // range checks below rely on.
        var level = new Option<int?>("--level") { Description = "Play level N (1-300)." };
        var map = new Option<string?>("--map") { Description = "Play a level map file instead of a built-in level." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file and settings (default: the user's data folder; also ORBITPOP_DATA_DIR)." };
        // Without the factory an absent int option would read as 0, and that 0 would replace the
        // record's default of 1.
        var seed = new Option<int>("--seed") { Description = "Random seed, so a run repeats.", DefaultValueFactory = _ => 1 };
        var window = new Option<string?>("--window") { Description = "Window size WxH in pixels, e.g. 540x960." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file, then exit." };
        var headless = new Option<bool>("--headless") { Description = "No window and no audio device; fixed frame time." };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to FILE at exit." };
        var gallery = new Option<string?>("--gallery") { Description = "Write a contact sheet PNG of every sprite, then exit." };
        var checkPng = new Option<string?>("--check-png") { Description = "Exit 0 if FILE is a PNG that is not a single colour (used by CI)." };
        var sandbox = new Option<bool>("--sandbox") { Description = "Open the physics sandbox instead of the game." };
        var levels = new Option<string?>("--levels") { Description = "With --headless --autoplay: play levels A-B in turn and report one row per level." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play, through the same input as a player (repeatable with --seed)." };
        // Repeated uses gather into one array of raw strings; each KEY@N is taken apart further
        // down.
        var press = new Option<string[]>("--press") { Description = "Press KEY at frame N, as KEY@N (e.g. esc@90); repeatable." };
        var tap = new Option<string[]>("--tap") { Description = "Tap the view at frame N, as X,Y@N with X and Y from 0 to 1 from the top-left (e.g. 0.9,0.05@120); repeatable." };
        var cloud = new Option<string?>("--cloud") { Description = "Keep a cloud copy of the progress on the OrbitPop cloud server at URL (also CloudUrl in prefs.json); offline without one." };
        // ZeroOrOne makes a bare --editor legal. Its value is then null, just as when the option
        // is absent, so presence has to be tested separately.
        var editor = new Option<string?>("--editor") { Description = "Open the level editor on FILE (made on the first save; default: one in the data folder).", Arity = ArgumentArity.ZeroOrOne };
        var now = new Option<string?>("--now") { Description = "Start the game's clock at this local date-time, e.g. 2026-12-24T10:00:00." };
        var exportSave = new Option<string?>("--export-save") { Description = "Copy the save to FILE, then exit." };
        var importSave = new Option<string?>("--import-save") { Description = "Check FILE and make it the save (the old one becomes the backup), then exit." };

        var root = new RootCommand("OrbitPop - a bubble shooter where the cluster is alive.")
        {
            level, map, dataDir, seed, window, fullscreen, frames, screenshot, headless, report, gallery, checkPng, sandbox, autoplay, levels, press, tap, now, cloud, editor, exportSave, importSave,
        };
        var result = root.Parse(args);
        // Must come before any GetValue call, which throws for a value that could not be
        // converted. All syntax errors are reported at once, one per line, unlike the checks
        // below, which stop at the first.
        if (result.Errors.Count > 0)
            return (null, string.Join(Environment.NewLine, result.Errors.Select(e => ShortenWords(e.Message, args))), false);
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            result.Invoke();
            return (null, null, true);
        }

        var o = new CliOptions
        {
            Level = result.GetValue(level),
            MapPath = result.GetValue(map),
            DataDir = result.GetValue(dataDir),
            CloudUrl = result.GetValue(cloud),
            Seed = result.GetValue(seed),
            Fullscreen = result.GetValue(fullscreen),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            Headless = result.GetValue(headless),
            ReportPath = result.GetValue(report),
            GalleryPath = result.GetValue(gallery),
            CheckPngPath = result.GetValue(checkPng),
            Sandbox = result.GetValue(sandbox),
            Autoplay = result.GetValue(autoplay),
            ExportSavePath = result.GetValue(exportSave),
            ImportSavePath = result.GetValue(importSave),
        };

        // A relational pattern never matches null, so an absent level passes while 0 and 301 are
        // refused.
        if (o.Level is < 1 or > 300) return (null, $"--level must be between 1 and 300 (got {o.Level}).", false);
        if (o.Frames is < 1) return (null, $"--frames must be at least 1 (got {o.Frames}).", false);
        // Null means not given and passes; an empty or blank text is refused. The editor path is
        // checked separately because it may be left out.
        foreach (var (name, value) in new[] { ("--map", o.MapPath), ("--data-dir", o.DataDir), ("--screenshot", o.ScreenshotPath), ("--report", o.ReportPath), ("--gallery", o.GalleryPath), ("--check-png", o.CheckPngPath), ("--export-save", o.ExportSavePath), ("--import-save", o.ImportSavePath) })
        {
            if (value != null && string.IsNullOrWhiteSpace(value)) return (null, $"{name} needs a path (got an empty one).", false);
        }
        // The variable counts only when --data-dir is absent. Unset gives null and passes; set to
        // blanks is an error rather than a silent use of the default.
        if (o.DataDir == null && environment(Application.DataDirEnvironmentVariable) is { } fromEnvironment && string.IsNullOrWhiteSpace(fromEnvironment))
            return (null, $"{Application.DataDirEnvironmentVariable} is set but empty; give it a folder, or unset it for the default one.", false);
        // The option wins over the variable. A folder that does not exist yet passes, because
        // File.Exists is true only for an existing file.
        if ((o.DataDir ?? environment(Application.DataDirEnvironmentVariable)) is { } dataFolder && File.Exists(dataFolder))
            return (null, $"the data folder '{ShortText.Of(dataFolder)}' is a file, not a folder.", false);
        if (o.CloudUrl != null && OrbitPop.Game.Online.CloudServices.ParseServer(o.CloudUrl) is null)
            return (null, $"--cloud must be the server's http or https URL, e.g. http://127.0.0.1:5080 (got '{ShortText.Of(o.CloudUrl)}').", false);
        if (o.ExportSavePath != null && o.ImportSavePath != null)
            return (null, "--export-save and --import-save cannot be used together.", false);
        if (o.ScreenshotPath != null && o.Headless)
            return (null, "--screenshot needs the window; it cannot be used with --headless.", false);
        if (o.MapPath != null)
        {
            // Read and checked now, so a file that is no map ends the run before the data folder is touched.
            try
            {
                var text = LevelMapFile.ReadText(o.MapPath);
                // Called only for the exception it throws on a bad map; the result is dropped and
                // the text is what gets stored.
                LevelMapReader.Read(text);
                o = o with { MapText = text };
            }
            catch (LevelMapException ex) { return (null, $"--map: {ex.Message}.", false); }
        }
        // Tests for presence, not value: --editor alone turns the editor on with a null path.
        if (result.GetResult(editor) is not null)
        {
            var file = result.GetValue(editor);
            if (file != null && string.IsNullOrWhiteSpace(file)) return (null, "--editor needs a path (got an empty one).", false);
            // An existing file must be a level map: saving over anything else would lose it.
            if (file != null && (File.Exists(file) || Directory.Exists(file)))
            {
                try { LevelMapReader.Read(LevelMapFile.ReadText(file)); }
                catch (LevelMapException ex) { return (null, $"--editor: {ex.Message}.", false); }
            }
            // Reached with no path, with a path where nothing exists yet, or with a file that has
            // just been read as a valid map.
            o = o with { Editor = true, EditorPath = file };
        }
        var range = result.GetValue(levels);
        if (range != null)
        {
            // "1-300" gives two parts, "5" gives one and "-3-7" gives three, so a negative number
            // fails on the count. With a at least 1, b at most 300 and a not above b, both ends
            // are in range.
            var parts = range.Split('-');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var a) || !int.TryParse(parts[1], out var b) || a < 1 || b > 300 || a > b)
                return (null, $"--levels must look like 1-300, within 1-300 (got '{ShortText.Of(range)}').", false);
            if (!o.Headless || !o.Autoplay)
                return (null, "--levels needs --headless and --autoplay.", false);
            o = o with { Levels = (a, b) };
        }
        var presses = new List<KeyPress>();
        foreach (var p in result.GetValue(press) ?? [])
        {
            if (!KeyPress.TryParse(p, out var kp)) return (null, $"--press must look like esc@90: a key name and a frame of 1 or more (got '{ShortText.Of(p)}').", false);
            presses.Add(kp);
        }
        var taps = new List<ScriptedTap>();
        foreach (var t in result.GetValue(tap) ?? [])
        {
            if (!ScriptedTap.TryParse(t, out var st)) return (null, $"--tap must look like 0.9,0.05@120: a point within 0-1 on both axes and a frame of 1 or more (got '{ShortText.Of(t)}').", false);
            taps.Add(st);
        }
        // Both lists keep command line order and are not sorted by frame.
        o = o with { Presses = presses, Taps = taps };
        if (result.GetValue(now) is { } nowText)
        {
            if (!OrbitPop.Game.Progress.GameClock.TryParseLocal(nowText, out var local))
                return (null, $"--now must be a local date-time such as 2026-12-24T10:00:00 (got '{ShortText.Of(nowText)}').", false);
            o = o with { Now = local };
        }
        var w = result.GetValue(window);
        if (w != null)
        {
            // Lower-casing lets 540X960 through as well. "540x" leaves an empty second part, which
            // fails to parse; 200 and 8192 themselves are allowed.
            var parts = w.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var ww) || !int.TryParse(parts[1], out var wh) || ww < 200 || wh < 200 || ww > 8192 || wh > 8192)
                return (null, $"--window must look like 540x960, each side 200-8192 (got '{ShortText.Of(w)}').", false);
            o = o with { WindowWidth = ww, WindowHeight = wh };
        }
        return (o, null, false);
    }

    // The parser quotes the words it could not use; a long one is cut short in the message.
    private static string ShortenWords(string message, string[] args)
    {
        // Replace changes every occurrence of a word at once, so a word given twice needs only one
        // pass.
        foreach (var word in args.Where(a => a.Length > ShortText.DefaultMaxLength).Distinct())
            message = message.Replace(word, ShortText.Of(word), StringComparison.Ordinal);
        // Caps the message as a whole too, since many words under the limit can still add up to a
        // long text.
        return ShortText.Of(message, 4 * ShortText.DefaultMaxLength);
    }
}
