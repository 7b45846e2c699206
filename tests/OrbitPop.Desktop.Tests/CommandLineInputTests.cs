/*
 * Checks the game's command line at two depths. Most tests call CliOptions.Parse in this process,
 * through Refused when a refusal is expected, which applies the shared checks on the result and
 * hands back the message to compare. The rest start the real game through GameProcess.Run and look
 * at the exit code, the standard error text and what was left on disk. xUnit builds a new instance
 * per test case, so the folder in _root, made in the constructor and dropped in Dispose, is not
 * shared between cases.
 */
using System.Runtime.InteropServices;

namespace OrbitPop.Desktop.Tests;

/// <summary>Bad values on the command line are refused with a short, clear message, before anything is written.</summary>
public sealed class CommandLineInputTests : IDisposable
{
    /// <summary>
    /// NewFolder only composes a unique path; the constructor has to create the folder because
    /// File_ writes straight into it.
    /// </summary>
    private readonly string _root = GameProcess.NewFolder("cli");

    public CommandLineInputTests() => Directory.CreateDirectory(_root);

    public void Dispose() => GameProcess.Drop(_root);

    private string File_(string name, string content)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Answers null for every name, so a variable set on the developer's machine cannot change what
    /// Parse returns.
    /// </summary>
    private static string? NoEnvironment(string name) => null;

    /// <summary>
    /// Passes when Parse gives no options, no help request and an error under 300 characters, then
    /// returns that error so the caller can check its wording.
    /// </summary>
    private static string Refused(string[] args, Func<string, string?>? environment = null)
    {
        // A refusal must come at once: a path that blocks (a pipe) must not hang the start.
        var parse = Task.Run(() => CliOptions.Parse(args, environment ?? NoEnvironment));
        // Wait gives false after ten seconds instead of blocking, so a Parse stuck on a pipe fails
        // this assertion rather than stalling the test run. An exception inside Parse surfaces
        // here too, wrapped in an AggregateException.
        Assert.True(parse.Wait(TimeSpan.FromSeconds(10)), "the option check hung");
        var (options, error, help) = parse.Result;
        Assert.Null(options);
        Assert.False(help);
        Assert.NotNull(error);
        // Short enough to read, whatever was given.
        Assert.True(error.Length < 300, $"{error.Length} characters: {error[..Math.Min(200, error.Length)]}");
        return error;
    }

    public static TheoryData<string[], string> EmptyValues => new()
    {
        { ["--data-dir", ""], "--data-dir needs a path" },
        { ["--data-dir", "   "], "--data-dir needs a path" },
        { ["--screenshot", ""], "--screenshot needs a path" },
        { ["--report", ""], "--report needs a path" },
        { ["--map", ""], "--map needs a path" },
        { ["--gallery", ""], "--gallery needs a path" },
        { ["--headless", "--screenshot", "shot.png"], "--screenshot needs the window" },
        { ["--level", new string('7', 100_000)], "Cannot parse argument '7777" },
        { ["--window", new string('x', 100_000)], "--window must look like 540x960" },
        { ["--press", "esc@0"], "--press must look like esc@90" },
        { ["--press", "esc"], "--press must look like esc@90" },
        { ["--press", "nosuchkey@5"], "--press must look like esc@90" },
        { ["--press", "5@5"], "--press must look like esc@90" },
        { ["--tap", "1.5,0.5@10"], "--tap must look like 0.9,0.05@120" },
        { ["--tap", "0.5@10"], "--tap must look like 0.9,0.05@120" },
        { ["--tap", "0.5,0.5@0"], "--tap must look like 0.9,0.05@120" },
        { ["--now", "tomorrow"], "--now must be a local date-time" },
        { ["--now", "2026-02-30T10:00:00"], "--now must be a local date-time" },
        { ["--cloud", ""], "--cloud must be the server's http or https URL" },
        { ["--cloud", "127.0.0.1:5080"], "--cloud must be the server's http or https URL" },
        { ["--cloud", "file:///etc/passwd"], "--cloud must be the server's http or https URL" },
    };

    [Fact]
    public void Presses_name_a_key_and_a_frame_and_may_repeat()
    {
        // Mixed case and a digit are deliberate: "Space" must be matched as a key name, and "2"
        // must become Alpha2 rather than a raw number. The list must also keep the order given.
        var (options, error, _) = CliOptions.Parse(["--press", "esc@60", "--press", "Space@61", "--press", "2@70"], NoEnvironment);
        Assert.Null(error);
        Assert.Equal([new KeyPress(OrbitPop.Engine.KeyCode.Escape, 60), new KeyPress(OrbitPop.Engine.KeyCode.Space, 61),
            new KeyPress(OrbitPop.Engine.KeyCode.Alpha2, 70)], options!.Presses);
        var tapped = CliOptions.Parse(["--tap", "0.9,0.05@120"], NoEnvironment).options!;
        Assert.Equal([new ScriptedTap(0.9f, 0.05f, 120)], tapped.Taps);
        var placed = CliOptions.Parse(["--now", "2026-12-24T10:00:00"], NoEnvironment).options!;
        Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 0), placed.Now);
    }

    [Theory]
    [MemberData(nameof(EmptyValues))]
    public void A_bad_value_is_refused_with_a_short_message(string[] args, string expected)
    {
        Assert.Contains(expected, Refused(args));
    }

    [Fact]
    public void An_empty_data_folder_variable_is_refused_unless_the_option_names_a_folder()
    {
        // An empty string stands for a variable that is set but blank, null for one that is not
        // set; Parse has to tell the two apart.
        Func<string, string?> empty = name => name == "ORBITPOP_DATA_DIR" ? "" : null;

        Assert.Contains("ORBITPOP_DATA_DIR is set but empty", Refused([], empty));
        // Same blank variable, but --data-dir now names a folder, so the variable no longer
        // matters and options come back.
        Assert.NotNull(CliOptions.Parse(["--data-dir", _root], empty).options);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused()
    {
        var file = File_("not-a-folder", "x");
        Assert.Contains("is a file, not a folder", Refused(["--data-dir", file]));
        // The same file arrives through the variable this time, so both routes to the data folder
        // must apply the check.
        Assert.Contains("is a file, not a folder", Refused([], name => name == "ORBITPOP_DATA_DIR" ? file : null));
    }

    [Fact]
    public void Map_paths_that_are_not_regular_files_are_refused_without_reading_them()
    {
        var cases = new List<(string Path, string Expected)>
        {
            (_root, "is a folder"),
            (Path.Combine(_root, "missing.tmx"), "file not found"),
            (File_("empty.tmx", ""), "is empty or not a regular file"),
        };
        // Pipes and the /dev and /proc entries need Linux; elsewhere the three cases above still
        // run.
        if (OperatingSystem.IsLinux())
        {
            var fifo = Path.Combine(_root, "pipe");
            // C# has no octal literals, so the mode is parsed in base 8: "600" gives 6 * 64 = 384,
            // read and write for the owner. mkfifo returns 0 on success. Nothing ever writes to
            // this pipe, so opening it for reading would block until the limit in Refused.
            Assert.Equal(0, MakeFifo(fifo, Convert.ToUInt32("600", 8)));
            cases.Add((fifo, "not a regular file"));
            cases.Add(("/dev/zero", "not a regular file"));
            cases.Add(("/proc/self/mem", "not a regular file"));
        }
        foreach (var (path, expected) in cases)
            Assert.Contains(expected, Refused(["--map", path]));
    }

    [Fact]
    public void A_map_file_past_the_size_cap_is_refused()
    {
        // 1 << 20 is 1,048,576 spaces after a map that is accepted on its own in another test, so
        // size is what sets this file apart.
        var big = File_("big.tmx", MapText.Small + new string(' ', 1 << 20));
        Assert.Contains("larger than a map can be", Refused(["--map", big]));
    }

    /// <summary>
    /// Maps that can be read as files but fail on content. The second has no cell of 1, which the
    /// maps with a centre contain. The last two use huge digit runs, so the message must shorten
    /// them to stay under the limit in Refused. "@ 1, 1" counts from zero: the second cell of the
    /// second row.
    /// </summary>
    public static TheoryData<string, string> BadMaps => new()
    {
        { "<map width=\"3\" height=\"1\"><data encoding=\"csv\">1,0,0</data></map>", "staggerY is assumed" },
        { MapText.Of("0,2,0", "2,2,2"), "Could not find center" },
        { MapText.Of(["0,1,0"], new string('9', 500_000)), "width is not a positive number" },
        { MapText.Of("0,1,0", "0," + new string('5', 400_000) + ",0"), "bad cell @ 1, 1" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_map_with_bad_content_is_refused_with_the_reason(string content, string expected)
    {
        Assert.Contains(expected, Refused(["--map", File_("bad.tmx", content)]));
    }

    [Fact]
    public void A_good_map_is_read_once_and_handed_on()
    {
        var (options, error, _) = CliOptions.Parse(["--map", File_("good.tmx", MapText.Small)], NoEnvironment);
        Assert.Null(error);
        Assert.Equal(MapText.Small, options!.MapText);
    }

    [Fact]
    public void A_bad_map_ends_the_process_with_code_2_and_writes_nothing()
    {
        // Left uncreated on purpose: if it exists after the run, the game wrote before it refused
        // the map.
        var data = Path.Combine(_root, "data");
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", data, "--map", File_("bad.tmx", MapText.Of("0,2,0"))]);

        Assert.Equal(2, code);
        Assert.Contains("Could not find center", err);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void An_empty_data_folder_variable_ends_the_process_with_code_2_and_writes_nothing()
    {
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        // HOME points at an empty folder and the null removes XDG_DATA_HOME, so a fallback to a
        // default data folder under HOME would leave entries there for the last assertion to find.
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "5"],
            new Dictionary<string, string?> { ["ORBITPOP_DATA_DIR"] = "", ["HOME"] = home, ["XDG_DATA_HOME"] = null });

        Assert.Equal(2, code);
        Assert.Contains("ORBITPOP_DATA_DIR is set but empty", err);
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    [Fact]
    public void A_report_that_cannot_be_written_ends_the_process_with_code_2()
    {
        // A regular file used as a parent folder makes the report path impossible to create,
        // whatever rights the user running the tests has.
        var blocker = File_("file", "x");
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_root, "data"), "--report", Path.Combine(blocker, "report.json")]);

        Assert.Equal(2, code);
        Assert.Contains("could not write the report", err);
    }

    [Fact]
    public void A_level_run_whose_report_cannot_be_written_ends_with_code_2_and_a_message()
    {
        // Here the report path is an existing folder, which cannot be opened as a file.
        var (code, _, err) = GameProcess.Run(["--headless", "--autoplay", "--levels", "1-1", "--data-dir", Path.Combine(_root, "data"), "--report", _root]);

        Assert.True(code == 2, $"exit code {code}: {err}");
        Assert.Contains("could not write the report", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [Fact]
    public void The_png_check_refuses_a_pipe_without_waiting_for_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(_root, "pipe.png");
        Assert.Equal(0, MakeFifo(fifo, Convert.ToUInt32("600", 8)));

        // The code expected from this check is 1, not the 2 used for refused options. If the game
        // did wait on the pipe, GameProcess would kill it at its timeout and throw.
        var (code, _, err) = GameProcess.Run(["--check-png", fifo]);

        Assert.Equal(1, code);
        Assert.Contains("not a regular file", err);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_saved_ends_the_process_with_code_2()
    {
        // Needs a window: runs where a virtual X server is at hand (CI has one), else there is nothing to show.
        if (!OperatingSystem.IsLinux() || !OnPath("xvfb-run")) return;
        var blocker = File_("file", "x");
        (int Code, string Out, string Err) run = default;
        // Another virtual X server starting at the same moment can take the display: try again then.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Because program is given, GameProcess adds neither dotnet nor the game's path, so
            // both are listed here. The random display number, 100 to 899, makes a clash between
            // parallel runs less likely.
            run = GameProcess.Run(["-a", "-n", Random.Shared.Next(100, 900).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-s", "-screen 0 1280x1024x24", "dotnet", GameProcess.GameDll,
                "--level", "1", "--frames", "3", "--data-dir", Path.Combine(_root, "data"), "--screenshot", Path.Combine(blocker, "shot.png")],
                program: "xvfb-run");
            // Only an error from the wrapper itself earns another try; a failure of the game goes
            // on to the assertions.
            if (!run.Err.Contains("xvfb-run: error", StringComparison.Ordinal)) break;
        }
        var (code, _, err) = run;

        Assert.True(code == 2, $"exit code {code}: {err}");
        Assert.Contains("the screenshot could not be saved", err);
    }

    /// <summary>
    /// Looks for a file of that name in the PATH folders; it does not check that the file can be
    /// executed.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
