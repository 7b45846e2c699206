using System.Diagnostics;
using System.Globalization;

namespace OrbitPop.Engine;

/// <summary>
/// The process's peak resident memory. On Linux the kernel's own high-water mark is read, and it
/// can be set back to the present size so that each part of a run gets its own peak; elsewhere
/// the peak working set, which cannot be set back.
/// </summary>
public static class ProcessMemory
{
    private const string StatusFile = "/proc/self/status";
    private const string ClearRefsFile = "/proc/self/clear_refs";

    /// <summary>Megabytes of the highest resident size since the process started or <see cref="ResetPeak"/>.</summary>
    public static double PeakResidentMb()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines(StatusFile))
                {
                    if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                    var kb = line.AsSpan(6).Trim();
                    if (kb.EndsWith(" kB", StringComparison.Ordinal)) kb = kb[..^3].Trim();
                    if (long.TryParse(kb, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)) return value / 1024.0;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Sets the peak back to the present size where the system allows it; tells whether it did.</summary>
    public static bool ResetPeak()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            File.WriteAllText(ClearRefsFile, "5");
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
