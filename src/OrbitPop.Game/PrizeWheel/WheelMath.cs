namespace OrbitPop.Game.PrizeWheel;

/// <summary>The wheel's choices and angles, pure, so they can be checked alone.</summary>
public static class WheelMath
{
    /// <summary>Degrees the wheel turns the negative way per second of spin, rounded up (two turns).</summary>
    public const float DegreesPerSecond = 720f;

    /// <summary>Takes a uniformly random remaining element until none remain; <paramref name="below"/>(n) is a random int in [0, n).</summary>
    public static List<T> Shuffle<T>(IReadOnlyList<T> items, Func<int, int> below)
    {
        var remaining = items.ToList();
        var shuffled = new List<T>(remaining.Count);
        while (remaining.Count > 0)
        {
            int i = below(remaining.Count);
            shuffled.Add(remaining[i]);
            remaining.RemoveAt(i);
        }
        return shuffled;
    }

    /// <summary>The first slot whose running probability sum exceeds <paramref name="r"/> (in [0, 1]); the last when none does.</summary>
    public static int Choose(IReadOnlyList<float> probabilities, float r)
    {
        float sum = 0f;
        for (int i = 0; i < probabilities.Count; i++)
        {
            sum += probabilities[i];
            if (sum > r) return i;
        }
        return probabilities.Count - 1;
    }

    /// <summary>The wheel's angle (degrees) that brings slot <paramref name="index"/> under the pointer.</summary>
    public static float TargetAngle(int index, int itemCount) => 360f / itemCount * index;

    /// <summary>The angle the spin ends on: the target, whole turns the negative way (ten for 5 s).</summary>
    public static float FinalAngle(float target, float duration) => target - DegreesPerSecond * MathF.Ceiling(duration);

    /// <summary>Where a slot sits on the unturned wheel: clockwise from the top, so turning by its target brings it up.</summary>
    public static float SlotAngle(int index, int itemCount) => -TargetAngle(index, itemCount);
}
