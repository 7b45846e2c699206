using System.Diagnostics;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>Opens a web page in the player's browser. Tests put in one that follows the page with an HTTP client.</summary>
public interface IBrowserLauncher
{
    /// <summary>Whether this machine has a way to open a browser at all.</summary>
    bool IsSupported { get; }

    /// <summary>Opens <paramref name="url"/> (http or https only); throws when the browser could not be started.</summary>
    void Open(Uri url);
}

/// <summary>
/// The system browser: xdg-open on Linux, open on macOS, the shell's own opener on Windows. The
/// URL is always one argument of an argument list, never part of a command line, so nothing in it
/// (an '&amp;', a quote, a space) is read by a shell.
/// </summary>
public sealed class SystemBrowserLauncher : IBrowserLauncher
{
    public bool IsSupported =>
        OperatingSystem.IsWindows() || (OperatingSystem.IsMacOS() ? OnPath("open") : OnPath("xdg-open"));

    public void Open(Uri url)
    {
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException("Only web addresses are opened in the browser.", nameof(url));
        using var process = Process.Start(StartInfo(url)) ?? throw new InvalidOperationException("The browser did not start.");
    }

    /// <summary>The process to start for <paramref name="url"/> on this system.</summary>
    public static ProcessStartInfo StartInfo(Uri url)
    {
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute of the address itself: no cmd.exe in between to read its characters.
            return new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        return start;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
