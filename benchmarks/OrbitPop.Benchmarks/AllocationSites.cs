using System.Diagnostics;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace OrbitPop.Benchmarks;

/// <summary>
/// Names where the play benchmark still allocates: a child process runs the update-against-Aether
/// iterations under the runtime's event pipe with every type's allocations sampled, with stacks;
/// this one reads the trace and sums the bytes of the play frames (not the level's build) by the
/// first game or engine method on the stack and the library method that allocated for it (a
/// list's growth, say), if any. Aether's own objects are listed apart,
/// under the game method that called into it. Every site listed made at least one object in play;
/// the bytes are the runtime's per-type samples (a sample carries the type's bytes since the last
/// one), so they rank the sites roughly; the benchmark's own figures are the totals.
/// </summary>
public static class AllocationSites
{
    private const string ChildFlag = "ORBITPOP_ALLOCATION_SITES_CHILD";
    // GC, loader and JIT (method names for the stacks), sampled allocations.
    private const string Providers = "Microsoft-Windows-DotNETRuntime:0x200019:5";

    public static void RunHere(int top)
    {
        string trace = Path.Combine(Path.GetTempPath(), $"orbitpop-allocation-sites-{Environment.ProcessId}.nettrace");
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // Started as `dotnet OrbitPop.Benchmarks.dll`, the child needs the assembly; the apphost does not.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(AllocationSites).Assembly.Location);
            start.ArgumentList.Add("update-vs-aether");
            start.ArgumentList.Add("8");
            start.Environment["DOTNET_EnableEventPipe"] = "1";
            start.Environment["DOTNET_EventPipeConfig"] = Providers;
            start.Environment["DOTNET_EventPipeOutputPath"] = trace;
            start.Environment[ChildFlag] = "1";
            using (var child = Process.Start(start)!)
            {
                child.WaitForExit();
                if (child.ExitCode != 0 || !File.Exists(trace))
                {
                    Console.Error.WriteLine($"allocation-sites: the traced run failed (exit {child.ExitCode})");
                    return;
                }
            }
            Print(trace, top);
        }
        finally
        {
            File.Delete(trace);
            File.Delete(trace + ".etlx");
        }
    }

    private static void Print(string trace, int top)
    {
        // The reader's index of the trace, beside it.
        string etlx = TraceLog.CreateFromEventPipeDataFile(trace, trace + ".etlx", new TraceLogOptions { ContinueOnError = true });
        using var log = new TraceLog(etlx);
        var sites = new Dictionary<(bool Aether, string Library, string Site), long>();
        long ours = 0, aether = 0;
        foreach (var ev in log.Events)
        {
            if (ev is not GCSampledObjectAllocationTraceData sample) continue;
            if (!InPlayFrame(ev.CallStack(), out bool inAether, out string library, out string site)) continue;
            var key = (inAether, library, site);
            sites[key] = sites.GetValueOrDefault(key) + sample.TotalSizeForTypeSample;
            if (inAether) aether += sample.TotalSizeForTypeSample;
            else ours += sample.TotalSizeForTypeSample;
        }
        Console.WriteLine($"// sampled bytes in the play frames: game and engine {ours}, Aether {aether}; by site, most first:");
        foreach (var ((inAether, library, site), bytes) in sites.OrderByDescending(kv => kv.Value).Take(top))
            Console.WriteLine($"{bytes,10}  {(inAether ? "Aether, from " : "")}{site}{(library.Length > 0 && !inAether ? "  in  " + library : "")}");
    }

    // A play frame's stack runs through the benchmark's measured loop and not the level's build.
    private static bool InPlayFrame(TraceCallStack? stack, out bool inAether, out string library, out string site)
    {
        inAether = false;
        library = site = "";
        bool measured = false, first = true, caller = false;
        for (var frame = stack; frame != null; frame = frame.Caller)
        {
            string name = frame.CodeAddress.FullMethodName ?? "";
            if (first)
            {
                inAether = name.StartsWith("nkast.", StringComparison.Ordinal);
                if (!name.StartsWith("OrbitPop.", StringComparison.Ordinal)) library = Shorten(name);
                first = false;
            }
            if (site.Length == 0 && name.StartsWith("OrbitPop.", StringComparison.Ordinal)) site = Shorten(name);
            else if (!caller && site.StartsWith("OrbitPop.Engine.", StringComparison.Ordinal) && name.StartsWith("OrbitPop.Game.", StringComparison.Ordinal))
            {
                // An engine site is named with the game method that asked for it.
                site += "  for  " + Shorten(name);
                caller = true;
            }
            if (name.Contains("UpdateAndAetherStepLevel300", StringComparison.Ordinal)) measured = true;
            if (name.Contains("LoadLevel", StringComparison.Ordinal) || name.Contains("SceneManager.ApplyPending", StringComparison.Ordinal)) return false;
        }
        return measured;
    }

    private static string Shorten(string method)
    {
        int args = method.IndexOf('(', StringComparison.Ordinal);
        return args > 0 ? method[..args] : method;
    }
}
