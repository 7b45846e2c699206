using System.Text.Json.Serialization;

namespace OrbitPop.Game.Progress;

/// <summary>Stars and best score of one level; entry N of the save record's list is level N.</summary>
[Serializable]
public class LevelData
{
    [JsonPropertyOrder(1)] public int levelNumber;
    [JsonPropertyOrder(2)] public int starCount;
    [JsonPropertyOrder(3)] public int highScore;

    [JsonConstructor]
    public LevelData(int levelNumber, int starCount, int highScore)
    {
        this.levelNumber = levelNumber;
        this.starCount = starCount;
        this.highScore = highScore;
    }

    public LevelData(int levelNumber) : this(levelNumber, 0, 0) { }
}
