using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// The random source game code uses (<c>GameRandom.Range(0, 4)</c>). While an engine runtime
/// runs it draws from that runtime's seeded source, so a headless run with a fixed seed replays
/// exactly; outside a runtime it uses its own source, seeded from the clock until told otherwise.
/// </summary>
public static class GameRandom
{
    private static readonly RandomSource _standalone = new(Environment.TickCount);

    public static RandomSource Shared => Runtime.HasCurrent ? Runtime.Current.Random : _standalone;

    public static void Seed(int seed) => Shared.Seed(seed);

    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Shared.Range(min, max);

    public static float value => Shared.value;

    public static Vector2 insideUnitCircle => Shared.insideUnitCircle;
}
