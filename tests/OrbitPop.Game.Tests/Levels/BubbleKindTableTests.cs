/*
 * Pins the lookups in BubbleKind: the tile value, colour, sprite index and density of each kind,
 * and the answers for input outside the table. Kind and tile value are checked in both directions,
 * so a number changed on one side only fails here.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.Levels;

public class BubbleKindTableTests
{
    /// <summary>
    /// Chained, Flower and MultiKind share white, sprite 3 and density 1, so only the tile value
    /// tells them apart.
    /// </summary>
    public static TheoryData<K, int, float, float, float, int, float> Kinds => new()
    {
        //  kind          tile  r     g            b             sprite density
        { K.Red,          2,   1,    0,           0,            0,  7 },
        { K.Green,        3,   0,    1,           0,            1,  1 },
        { K.Blue,         4,   0,    0,           1,            2,  5 },
        { K.Rainbow,      5,   1,    0,           1,            3,  1 },
        { K.Yellow,       6,   1,    0.92156863f, 0.015686275f, 4,  1 },
        { K.Gray,         7,   0.5f, 0.5f,        0.5f,         5,  1 },
        { K.Bomb,         8,   1,    0.28f,       0.05f,        15, 1 },
        { K.Chained,      9,   1,    1,           1,            3,  1 },
        { K.Flower,       10,  1,    1,           1,            3,  1 },
        { K.Random,       11,  1,    1,           1,            14, 1 },
        { K.MultiKind,    12,  1,    1,           1,            3,  1 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_its_tile_colour_sprite_and_density(K kind, int tile, float r, float g, float b, int sprite, float density)
    {
        Assert.Equal(tile, BubbleKind.TileValueOf(kind));
        Assert.True(BubbleKind.TryGetKindOfTileValue(tile, out var back));
        Assert.Equal(kind, back);
        Assert.Equal(new Color(r, g, b, 1), BubbleKind.ColorOf(kind));
        Assert.Equal(sprite, BubbleKind.IndexOf(kind));
        Assert.Equal(density, BubbleKind.DensityOf(kind));
    }

    [Fact]
    public void Main_colours_are_every_kind_but_rainbow_in_value_order()
    {
        // Enum.GetValues returns the values in ascending order, so this fails on a wrong order as
        // well as on a missing kind.
        Assert.Equal(Enum.GetValues<K>().Where(k => k != K.Rainbow), BubbleKind.MainColors);
    }

    /// <summary>
    /// 1 and 13 lie just outside the valid range, and -1 shows that a negative value is refused
    /// rather than used as an index.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(-1)]
    public void Tile_values_outside_two_to_twelve_have_no_kind(int tile)
    {
        Assert.False(BubbleKind.TryGetKindOfTileValue(tile, out _));
    }

    [Fact]
    public void Values_beyond_the_table_fall_back_to_white_sprite_three_and_no_kind_density()
    {
        // C# lets any number be cast to an enum, so the lookups must answer for a value that has
        // no name.
        var unknown = (K)42;
        Assert.Equal(Color.white, BubbleKind.ColorOf(unknown));
        Assert.Equal(3, BubbleKind.IndexOf(unknown));
        Assert.Equal(BubbleKind.NoKindDensity, BubbleKind.DensityOf(unknown));
    }
}
