using System.Text;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

/// <summary>
/// Per-test isolation for the save record: an empty data folder of its own, no loaded record,
/// no subscribers, a clear log, and the shared settings put back afterwards.
/// </summary>
internal sealed class SaveTestScope : IDisposable
{
    private readonly bool _encryption = Parameters.IsSaveWithEncryption;

    public SaveTestScope()
    {
        Root = GameStatics.UseFreshDataFolder("save");
        LoadedData.Data = null;
        Actions.ResetAll();
        SaveSystem.HasCloudUser = null!;
        SaveSystem.WriteContentHook = null;
        Log.Clear();
    }

    public string Root { get; }

    public string SaveFile => Path.Combine(Root, "Saves", "save.txt");

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Infos => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    /// <summary>The JSON text in the save file, undoing the Base64 wrapping if it is on.</summary>
    public string ReadFileJson()
    {
        var text = File.ReadAllText(SaveFile);
        return Parameters.IsSaveWithEncryption ? Encoding.UTF8.GetString(Convert.FromBase64String(text)) : text;
    }

    public void WriteFile(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, content);
    }

    public void Dispose()
    {
        SaveSystem.Flush();
        SaveSystem.WriteInBackground = false;
        Parameters.IsSaveWithEncryption = _encryption;
        SaveSystem.HasCloudUser = null!;
        SaveSystem.WriteContentHook = null;
        LoadedData.Data = null;
        Actions.ResetAll();
        GameStatics.DropDataFolder(Root);
    }
}
