using System.Runtime.InteropServices;

namespace OrbitPop.Desktop;

/// <summary>
/// Turns Ctrl+C, SIGTERM and a closed terminal into an ordinary quit: the first signal is held
/// back and the run loops stop at the end of their frame, so the game quits as on a closed window
/// and the latest record is written. A second signal ends the process the default way, for a run
/// that no longer answers.
/// </summary>
public static class QuitSignals
{
    private static readonly List<PosixSignalRegistration> _registrations = new();
    private static volatile int _signal;

    /// <summary>True once a quit signal came in; the run loops check it every frame.</summary>
    public static bool Requested => _signal != 0;

    /// <summary>The usual exit code of a run ended by the signal (128 + its number), or null.</summary>
    public static int? ExitCode => _signal == 0 ? null : 128 + _signal;

    public static void Install()
    {
        if (_registrations.Count > 0) return;
        Add(PosixSignal.SIGINT, 2);
        Add(PosixSignal.SIGTERM, 15);
        Add(PosixSignal.SIGHUP, 1);
    }

    private static void Add(PosixSignal signal, int number)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (_signal != 0) return;   // the second one: let it end the process
                _signal = number;
                context.Cancel = true;
            }));
        }
        catch (PlatformNotSupportedException) { }
    }
}
