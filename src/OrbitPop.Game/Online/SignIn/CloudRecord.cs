using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// The cloud copy read by the last sign-in read, and whether a document existed (true until a
/// read finds none). One pair serves every provider and the progress choice.
/// </summary>
public static class CloudRecord
{
    public static SaveData? cloudRecord;
    public static bool dataExist = true;

    /// <summary>The two lines a progress card shows for a record.</summary>
    public static string Summary(SaveData data) => "Max Level: " + data.maxLevel + "\nTotal Coin: " + data.totalCoinCount;

    /// <summary>A cloud document's save text back to a record, decoded as the save file is; throws on text that is not one.</summary>
    public static SaveData Parse(string saveText) => SaveSystem.FromJson(SaveSystem.DecryptBase64(saveText));

    public static void Reset()
    {
        cloudRecord = null;
        dataExist = true;
    }
}
