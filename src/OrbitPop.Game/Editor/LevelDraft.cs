using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;
using OrbitPop.Game.Level;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Editor;

/// <summary>
/// The level being edited: bubble cells by row and column from the centre (odd rows half a cell
/// to the right, as the map format staggers them), with undo and redo. One step is one cell, or
/// every cell of a stroke (a drag of the mouse); painting a cell with what it already holds is no change.
/// </summary>
public sealed class LevelDraft
{
    /// <summary>Cells further than this from the centre (rows or columns) cannot be painted: the map reader's largest side.</summary>
    public const int MaxReach = (LevelMapReader.MaxSide - 3) / 2;

    private readonly Dictionary<(int Row, int Col), BubbleKind.Kinds> _cells = new();
    private readonly List<List<Change>> _undo = new();
    private readonly List<List<Change>> _redo = new();
    private List<Change>? _stroke;

    private readonly record struct Change(int Row, int Col, BubbleKind.Kinds? Before, BubbleKind.Kinds? After);

    public IReadOnlyDictionary<(int Row, int Col), BubbleKind.Kinds> Cells => _cells;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Raised after every change, undo and redo included.</summary>
    public event Action? Changed;

    public static bool IsPaintable(int row, int col) =>
        !(row == 0 && col == 0) && Math.Abs(row) <= MaxReach && Math.Abs(col) <= MaxReach;

    /// <summary>A draft holding a map's cells, with no history.</summary>
    public static LevelDraft FromMap(LevelMap map)
    {
        var draft = new LevelDraft();
        // The editor staggers odd rows to the right; a map staggered the other way shifts them back.
        foreach (var cell in map.Cells)
        {
            int col = cell.CenteredCol;
            if (!map.StaggerOdd && (cell.CenteredRow & 1) != 0) col--;
            if (IsPaintable(cell.CenteredRow, col)) draft._cells[(cell.CenteredRow, col)] = cell.Kind;
        }
        return draft;
    }

    public BubbleKind.Kinds? KindAt(int row, int col) => _cells.TryGetValue((row, col), out var k) ? k : null;

    /// <summary>Puts <paramref name="kind"/> in a cell; false when the cell cannot hold a bubble or already holds that kind.</summary>
    public bool Paint(int row, int col, BubbleKind.Kinds kind) => Apply(row, col, kind);

    /// <summary>Empties a cell; false when it was empty (or is the centre).</summary>
    public bool Erase(int row, int col) => Apply(row, col, null);

    private bool Apply(int row, int col, BubbleKind.Kinds? after)
    {
        if (!IsPaintable(row, col)) return false;
        var before = KindAt(row, col);
        if (before == after) return false;
        Set(row, col, after);
        if (_stroke is null || _stroke.Count == 0 || !ReferenceEquals(_undo[^1], _stroke))
        {
            var step = new List<Change>();
            _undo.Add(step);
            if (_stroke is not null) _stroke = step;
        }
        _undo[^1].Add(new Change(row, col, before, after));
        _redo.Clear();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Changes from here to <see cref="EndStroke"/> undo and redo as one step.</summary>
    public void BeginStroke() => _stroke = new List<Change>();

    public void EndStroke() => _stroke = null;

    public bool Undo() => Step(_undo, _redo, undo: true);

    public bool Redo() => Step(_redo, _undo, undo: false);

    private bool Step(List<List<Change>> from, List<List<Change>> to, bool undo)
    {
        _stroke = null;
        if (from.Count == 0) return false;
        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        if (undo)
        {
            for (int i = step.Count - 1; i >= 0; i--) Set(step[i].Row, step[i].Col, step[i].Before);
        }
        else
        {
            foreach (var c in step) Set(c.Row, c.Col, c.After);
        }
        to.Add(step);
        Changed?.Invoke();
        return true;
    }

    private void Set(int row, int col, BubbleKind.Kinds? kind)
    {
        if (kind is { } k) _cells[(row, col)] = k;
        else _cells.Remove((row, col));
    }

    /// <summary>The draft as level map text, readable by the map reader and by <c>--map</c>.</summary>
    public string ToMapText() => LevelMapWriter.Write(_cells);

    /// <summary>Same-kind groups, as the level counts them when it starts: gray bubbles form none.</summary>
    public int GroupCount() => LevelFigures.GroupCount(_cells);

    /// <summary>
    /// Bubbles the level would not have: the map keeps only the unbroken band of rows round the
    /// centre's, so a bubble beyond an empty row is left out.
    /// </summary>
    public int CutOffCount() => LevelFigures.CutOffByEmptyRows(_cells);

    /// <summary>The moves the level would start with.</summary>
    public int Moves() => LevelFigures.StartMoves(GroupCount());
}

/// <summary>Figures of a level worked out from its cells alone, before anything is built.</summary>
public static class LevelFigures
{
    /// <summary>Connected same-kind groups of bubbles; gray bubbles form none.</summary>
    public static int GroupCount(IReadOnlyDictionary<(int Row, int Col), BubbleKind.Kinds> cells)
    {
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int Row, int Col)>();
        int groups = 0;
        foreach (var (start, kind) in cells)
        {
            if (kind == BubbleKind.Kinds.Gray || !seen.Add(start)) continue;
            groups++;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var (row, col) = queue.Dequeue();
                foreach (var n in Neighbours(row, col))
                {
                    if (cells.TryGetValue(n, out var k) && k == kind && seen.Add(n)) queue.Enqueue(n);
                }
            }
        }
        return groups;
    }

    /// <summary>Cells outside the unbroken band of non-empty rows that holds the centre (row 0).</summary>
    public static int CutOffByEmptyRows(IReadOnlyDictionary<(int Row, int Col), BubbleKind.Kinds> cells)
    {
        var rows = new HashSet<int>();
        foreach (var (row, _) in cells.Keys) rows.Add(row);
        int top = 0, bottom = 0;
        while (rows.Contains(top - 1)) top--;
        while (rows.Contains(bottom + 1)) bottom++;
        int cut = 0;
        foreach (var (row, _) in cells.Keys)
            if (row < top || row > bottom) cut++;
        return cut;
    }

    /// <summary>The shooter's starting moves: one per group plus the fixed extra.</summary>
    public static int StartMoves(int groups) => groups + RevolvingShooter.MovesOnTopOfGroups;

    /// <summary>The six neighbours of a cell when odd rows sit half a cell to the right.</summary>
    public static IEnumerable<(int Row, int Col)> Neighbours(int row, int col)
    {
        int shift = (row & 1) != 0 ? 1 : 0;
        yield return (row, col - 1);
        yield return (row, col + 1);
        yield return (row - 1, col - 1 + shift);
        yield return (row - 1, col + shift);
        yield return (row + 1, col - 1 + shift);
        yield return (row + 1, col + shift);
    }
}
