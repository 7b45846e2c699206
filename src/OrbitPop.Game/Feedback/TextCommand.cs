using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>One praise: a word and a count on their displays, a tint, and the coin reward it starts.</summary>
public sealed class TextCommand
{
    // Praise word: pops in, floats up, fades; seconds and canvas units.
    public const float WordAppearSeconds = 0.4f;
    public const float WordMoveSeconds = 1f;
    public const float WordMoveUp = 30f;
    public const float WordDisappearSeconds = 0.3f;
    public const float WordDisappearDelay = 0.5f;
    // Count: pops in and fades where it stands.
    public const float CountAppearSeconds = 0.4f;
    public const float CountDisappearSeconds = 0.3f;
    public const float CountDisappearDelay = 0.2f;

    public AccomplishmentText? accomplishmentText;
    public AccomplishmentText? bubblePopText;
    public string accomplishmentTextString = "";
    public string bubblePopTextString = "";
    public Color color = Color.white;
    public Action? coinIncrease;

    public void Execute()
    {
        accomplishmentText?.PlayTextAnim(accomplishmentTextString, WordAppearSeconds, WordMoveSeconds, WordMoveUp,
            WordDisappearSeconds, color, WordDisappearDelay);
        bubblePopText?.PlayTextAnim(bubblePopTextString, CountAppearSeconds, 0f, 0f,
            CountDisappearSeconds, color, CountDisappearDelay);
        coinIncrease?.Invoke();
    }

    /// <summary>Still playing its word.</summary>
    public bool IsRunning => accomplishmentText?.IsPlaying == true;
}
