/*
 * Turns the command line into either an immediate exit code or a game run whose result becomes the
 * exit code.
 */
using OrbitPop.Engine;

namespace OrbitPop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error, helpShown) = CliOptions.Parse(args);
        // Tested before the null check, so help exits 0 even when no options came back.
        if (helpShown) return 0;
        if (options == null)
        {
            Console.Error.WriteLine($"orbitpop: {error}");
            Console.Error.WriteLine("Try --help for the list of options.");
            return 2;
        }
        return GameLauncher.Run(options);
    }
}
