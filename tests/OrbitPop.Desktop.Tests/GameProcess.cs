using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace OrbitPop.Desktop.Tests;

/// <summary>Runs the game's executable as a player's shell would, with a data folder of its own.</summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public static string GameDll { get; } = FindGameDll();

    private const string EnvTool = "/usr/bin/env";

    /// <summary>A fresh, not yet created folder under the temp folder; removed by <see cref="Drop"/>.</summary>
    public static string NewFolder(string purpose) =>
        Path.Combine(Path.GetTempPath(), $"orbitpop-{purpose}-" + Guid.NewGuid().ToString("N"));

    public static void Drop(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    /// <summary>Starts the game (or <paramref name="program"/>, given the whole command line, such as a wrapper that starts it).</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        // A run started in the background (CI, nohup) hands its children SIGINT ignored, and the
        // runtime keeps an inherited ignore; env puts the default back so Ctrl+C tests mean something.
        bool resetInterrupt = program == null && OperatingSystem.IsLinux() && File.Exists(EnvTool);
        var info = new ProcessStartInfo(resetInterrupt ? EnvTool : program ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (resetInterrupt)
        {
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }
        if (program == null) info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ORBITPOP_NO_WARMUP"] = "1";
        info.Environment.Remove("ORBITPOP_DATA_DIR");
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        var process = new Process { StartInfo = info };
        var run = new GameProcess(process);
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (run._stdout) run._stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run._stderr) run._stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Runs to the end; (exit code, standard output, standard error).</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        using var run = Start(args, environment, program);
        return run.WaitForExit();
    }

    public (int Code, string Out, string Err) WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {Timeout.TotalSeconds} s: {Err}");
        }
        _process.WaitForExit(); // the output readers finish
        return (_process.ExitCode, Out, Err);
    }

    public string Out { get { lock (_stdout) return _stdout.ToString(); } }

    public string Err { get { lock (_stderr) return _stderr.ToString(); } }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// CPU seconds the game (not the <c>env</c> in front of it, which it replaces) has used so far,
    /// from <c>/proc</c>; null where there is none. A measure of how far a headless run has got
    /// that a busy machine does not stretch, unlike the wall clock.
    /// </summary>
    public double? CpuSeconds()
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
            // The fields after the command name, which is in brackets and may hold spaces.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture)
                       + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
            return ticks / (double)ClockTicksPerSecond;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    // USER_HZ: 100 on every Linux the game supports.
    private const int ClockTicksPerSecond = 100;

    /// <summary>Sends a POSIX signal, as <c>kill -s</c> would.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    // The game's own output folder: it holds the native libraries and the compiled-ahead code.
    private static string FindGameDll()
    {
        var configuration = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "Configuration").Value!;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "OrbitPop.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("OrbitPop.sln not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(dir.FullName, "src", "OrbitPop.Desktop", "bin", configuration, "net10.0", "OrbitPop.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("the game is not built: " + dll);
        return dll;
    }
}
