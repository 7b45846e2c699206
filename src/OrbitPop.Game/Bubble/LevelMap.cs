using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

/// <summary>One bubble cell of the centre's block, relative to the centre and in absolute map terms.</summary>
public readonly record struct LevelMapCell(
    int CenteredRow, int CenteredCol, string Text, int Row, int Col, BubbleKind.Kinds Kind);

/// <summary>A parsed level map: its size, stagger, centre, the centre's block and its bubble cells.</summary>
public sealed class LevelMap
{
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>Odd rows (counted from the centre row) shift right when true, left otherwise.</summary>
    public required bool StaggerOdd { get; init; }

    public required int CenterRow { get; init; }
    public required int CenterCol { get; init; }

    /// <summary>Rows TopRow..BottomRow and columns FirstCol..LastCol form the block; all inclusive.</summary>
    public required int TopRow { get; init; }
    public required int BottomRow { get; init; }
    public required int FirstCol { get; init; }
    public required int LastCol { get; init; }

    /// <summary>Bubble cells row by row from the top of the block, left to right; the centre is not among them.</summary>
    public required IReadOnlyList<LevelMapCell> Cells { get; init; }
}
