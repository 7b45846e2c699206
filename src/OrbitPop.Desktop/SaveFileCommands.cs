using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Desktop;

/// <summary>The command line's save export and import: no window, exit when done.</summary>
public static class SaveFileCommands
{
    /// <summary>0 when done; 2 with a message when the file could not be written, read or was no save.</summary>
    public static int Run(CliOptions o)
    {
        Log.Written += WriteErrors;
        try
        {
            if (o.ImportSavePath != null)
            {
                // Checked before the data folder's save is even read, so a bad file touches nothing.
                var (_, error) = SaveTransfer.Check(o.ImportSavePath);
                if (error != null) return Fail($"--import-save: {error}. The save was not changed.");
                SaveAndLoadInitializer.LoadAtStart();
                var imported = SaveTransfer.Import(o.ImportSavePath);
                if (!imported.Ok) return Fail(imported.Message);
                Console.WriteLine(imported.Message);
                return 0;
            }
            SaveAndLoadInitializer.LoadAtStart();
            var exported = SaveTransfer.Export(LoadedData.Data ?? new SaveData(), o.ExportSavePath!);
            if (!exported.Ok) return Fail(exported.Message);
            Console.WriteLine(exported.Message);
            return 0;
        }
        finally
        {
            SaveSystem.Flush();
            Log.Written -= WriteErrors;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"orbitpop: {message}");
        return 2;
    }

    private static void WriteErrors(LogEntry e)
    {
        if (e.Level == LogLevel.Error) Console.Error.WriteLine($"[error] {e.Message}");
    }
}
