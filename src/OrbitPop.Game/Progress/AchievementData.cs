/*
 * Holds the achievement flags and a popped-bubble counter for each of four colours, with a fixed
 * order for the JSON properties.
 */
using System.Text.Json.Serialization;

namespace OrbitPop.Game.Progress;

/// <summary>Achievement progress kept in the save record.</summary>
[Serializable]
public class AchievementData
{
    [JsonPropertyOrder(1)] public List<bool> achievementCompleteList = new();
    [JsonPropertyOrder(2)] public int poppedGreenBubbleCount;
    [JsonPropertyOrder(3)] public int poppedBlueBubbleCount;
    [JsonPropertyOrder(4)] public int poppedRedBubbleCount;
    [JsonPropertyOrder(5)] public int poppedYellowBubbleCount;

    /// <summary>
    /// Summed afresh from the counters on each read, so it is kept out of the JSON.
    /// </summary>
    [JsonIgnore]
    public int PoppedBubbleCount =>
        poppedGreenBubbleCount + poppedBlueBubbleCount + poppedRedBubbleCount + poppedYellowBubbleCount;
}
