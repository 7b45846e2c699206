using System.Runtime.InteropServices;

namespace OrbitPop.Engine;

/// <summary>
/// The calling thread's own CPU time, which a busy machine does not inflate the way it inflates
/// wall-clock time. Linux and macOS read the thread's clock, Windows its kernel and user times;
/// where neither works <see cref="IsAvailable"/> turns false and the reading is 0.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int LinuxThreadClock = 3;   // CLOCK_THREAD_CPUTIME_ID
    private const int MacThreadClock = 16;    // CLOCK_THREAD_CPUTIME_ID

    public static bool IsAvailable { get; private set; } = true;

    /// <summary>Seconds of CPU time the calling thread has used.</summary>
    public static double Seconds()
    {
        if (!IsAvailable) return 0;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                if (GetThreadTimes(GetCurrentThread(), out _, out _, out long kernel, out long user)) return (kernel + user) * 1e-7;
            }
            else
            {
                int clock = OperatingSystem.IsMacOS() ? MacThreadClock : LinuxThreadClock;
                if (clock_gettime(clock, out var ts) == 0) return ts.Seconds + ts.Nanoseconds * 1e-9;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        IsAvailable = false;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int clock_gettime(int clockId, out TimeSpec time);

    [LibraryImport("kernel32", EntryPoint = "GetThreadTimes")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetThreadTimes(nint thread, out long creation, out long exit, out long kernel, out long user);

    [LibraryImport("kernel32", EntryPoint = "GetCurrentThread")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint GetCurrentThread();
}
