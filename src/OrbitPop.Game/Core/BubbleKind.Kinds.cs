using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>The fixed facts of each bubble kind: map tile value, colour, sprite index, density.</summary>
public partial class BubbleKind
{
    /// <summary>Kind values are stored in level maps (as value + 2) and index the kind templates, so they never change.</summary>
    public enum Kinds
    {
        Red = 0,
        Green = 1,
        Blue = 2,
        Rainbow = 3,
        Yellow = 4,
        Gray = 5,
        Bomb = 6,
        Chained = 7,
        Flower = 8,
        Random = 9,
        MultiKind = 10,
    }

    /// <summary>Map cells hold kind value + 2; 0 is empty and 1 the centre.</summary>
    public const int TileValueOffset = 2;

    /// <summary>Density of a bubble that has no kind yet.</summary>
    public const float NoKindDensity = 2f;

    /// <summary>Every kind but Rainbow, in value order: what Rainbow and Bomb bubbles match.</summary>
    public static readonly IReadOnlyList<Kinds> MainColors = Array.AsReadOnly(new[]
    {
        Kinds.Red, Kinds.Green, Kinds.Blue, Kinds.Yellow, Kinds.Gray,
        Kinds.Bomb, Kinds.Chained, Kinds.Flower, Kinds.Random, Kinds.MultiKind,
    });

    // Indexed by kind value 0..9; everything above 9 falls back to white / sprite 3.
    private static readonly Color[] _colors =
    {
        new(1, 0, 0),
        new(0, 1, 0),
        new(0, 0, 1),
        new(1, 0, 1),
        new(1, 0.92156863f, 0.015686275f),
        new(0.5f, 0.5f, 0.5f),
        new(1, 0.28f, 0.05f),
        Color.white,
        Color.white,
        Color.white,
    };

    private static readonly int[] _spriteIndices = { 0, 1, 2, 3, 4, 5, 15, 3, 3, 14 };

    private static readonly float[] _densities = { 7, 1, 5, 1, 1, 1, 1, 1, 1, 1, 1 };

    public static Color ColorOf(Kinds kind)
    {
        int value = (int)kind;
        return value >= 0 && value < _colors.Length ? _colors[value] : Color.white;
    }

    public static int IndexOf(Kinds kind)
    {
        int value = (int)kind;
        return value >= 0 && value < _spriteIndices.Length ? _spriteIndices[value] : 3;
    }

    /// <summary>Physics density of the collider; a value that is no kind gets the no-kind density.</summary>
    public static float DensityOf(Kinds kind)
    {
        int value = (int)kind;
        return value >= 0 && value < _densities.Length ? _densities[value] : NoKindDensity;
    }

    public static int TileValueOf(Kinds kind) => (int)kind + TileValueOffset;

    /// <summary>The kind a map cell value stands for; false for 0, 1 and anything outside 2..12.</summary>
    public static bool TryGetKindOfTileValue(int tileValue, out Kinds kind)
    {
        int value = tileValue - TileValueOffset;
        if (value >= (int)Kinds.Red && value <= (int)Kinds.MultiKind)
        {
            kind = (Kinds)value;
            return true;
        }
        kind = default;
        return false;
    }
}
