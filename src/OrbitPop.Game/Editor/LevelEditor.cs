using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Editor;

/// <summary>
/// The editor's hands: the mouse paints the chosen kind (left) or erases (right) on the hex grid,
/// keys choose kinds and undo, and every change redraws the cells and the live figures.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The check's token source is disposed when its task ends.")]
public sealed class LevelEditor : Behaviour
{
    /// <summary>The kinds the palette offers, in its order; keys 1 to 4 pick the first four.</summary>
    public static readonly BubbleKind.Kinds[] Palette =
    {
        BubbleKind.Kinds.Red, BubbleKind.Kinds.Green, BubbleKind.Kinds.Blue, BubbleKind.Kinds.Yellow,
        BubbleKind.Kinds.Gray, BubbleKind.Kinds.Rainbow, BubbleKind.Kinds.Bomb, BubbleKind.Kinds.Chained,
        BubbleKind.Kinds.Flower, BubbleKind.Kinds.Random, BubbleKind.Kinds.MultiKind,
    };

    private static readonly KeyCode[] _paletteKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };

    public LevelDraft Draft { get; private set; } = new();

    /// <summary>The palette entry painted with; null is the eraser.</summary>
    public BubbleKind.Kinds? Selected { get; private set; } = BubbleKind.Kinds.Red;

    /// <summary>Where Save writes.</summary>
    public string SavePath = "";

    /// <summary>Cell views by place, and the sprite each kind shows; set by the scene builder.</summary>
    public Dictionary<(int Row, int Col), SpriteRenderer> cellViews = new();
    public Func<BubbleKind.Kinds, Sprite>? spriteOf;
    public Label? figures;
    public Label? status;
    public Action<BubbleKind.Kinds?>? selectionShown;

    /// <summary>The last check's line, or null before any.</summary>
    public string? CheckText { get; private set; }
    public bool IsChecking => _check is { IsCompleted: false };

    private Task<LevelCheckResult>? _check;
    private CancellationTokenSource? _checkCancel;
    private bool _stroking;

    public void SetDraft(LevelDraft draft)
    {
        Draft.Changed -= Redraw;
        Draft = draft;
        Draft.Changed += Redraw;
        Redraw();
    }

    protected override void Awake() => Draft.Changed += Redraw;

    protected override void Start() => Redraw();

    protected override void OnDestroy()
    {
        Draft.Changed -= Redraw;
        // The runs stop with the editor; the source goes when its task has seen that.
        if (!IsChecking) return;
        try { _checkCancel?.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Select(BubbleKind.Kinds? kind)
    {
        Selected = kind;
        selectionShown?.Invoke(kind);
    }

    protected override void Update()
    {
        HandleKeys();
        HandlePointer();
        PollCheck();
    }

    private void HandleKeys()
    {
        for (int i = 0; i < _paletteKeys.Length; i++)
            if (Input.GetKeyDown(_paletteKeys[i])) Select(Palette[i]);
        if (Input.GetKeyDown(KeyCode.Right)) Select(Step(+1));
        if (Input.GetKeyDown(KeyCode.Left)) Select(Step(-1));
        if (Input.GetKeyDown(KeyCode.E) || Input.GetKeyDown(KeyCode.Backspace)) Select(null);
        if (Input.GetKeyDown(KeyCode.Z)) Draft.Undo();
        if (Input.GetKeyDown(KeyCode.Y)) Draft.Redo();
        if (Input.GetKeyDown(KeyCode.S)) Save();
        if (Input.GetKeyDown(KeyCode.P)) TestPlay();
        if (Input.GetKeyDown(KeyCode.C)) StartCheck();
    }

    // Palette order with the eraser after the last kind.
    private BubbleKind.Kinds? Step(int by)
    {
        int n = Palette.Length + 1;
        int at = Selected is { } k ? Array.IndexOf(Palette, k) : Palette.Length;
        int next = ((at + by) % n + n) % n;
        return next == Palette.Length ? null : Palette[next];
    }

    private void HandlePointer()
    {
        bool left = Input.GetMouseButton(0), right = Input.GetMouseButton(1);
        if (!left && !right)
        {
            if (_stroking) Draft.EndStroke();
            _stroking = false;
            return;
        }
        // A press that starts on a button is the button's; a drag that started on the grid goes on painting.
        if (!_stroking && EventSystem.IsPointerOverUI()) return;
        if (!_stroking) Draft.BeginStroke();
        _stroking = true;
        if (Camera.main is not { } cam || CellAt(cam.ScreenToWorldPoint(Input.mousePosition)) is not { } cell) return;
        if (right || Selected is null) Draft.Erase(cell.Row, cell.Col);
        else Draft.Paint(cell.Row, cell.Col, Selected.Value);
    }

    /// <summary>The shown cell under a world point, or null off the grid.</summary>
    public (int Row, int Col)? CellAt(Vector3 world)
    {
        float best = Parameters.BubbleRadius * Parameters.BubbleRadius * 1.3f;
        (int, int)? found = null;
        foreach (var (cell, _) in cellViews)
        {
            float d = Vector2.DistanceSquared(WorldOf(cell.Row, cell.Col), new Vector2(world.X, world.Y));
            if (d < best) { best = d; found = cell; }
        }
        return found;
    }

    /// <summary>Where a cell sits in the world: rows grow downward on screen, as in play.</summary>
    public static Vector2 WorldOf(int row, int col)
    {
        var p = LevelMapReader.GetPositionForHexCoords(row, col, staggerOdd: true);
        return new Vector2(p.X, -p.Y);
    }

    private void Redraw()
    {
        foreach (var (cell, view) in cellViews)
        {
            if (Draft.KindAt(cell.Row, cell.Col) is { } kind && spriteOf is not null)
            {
                view.sprite = spriteOf(kind);
                view.color = Color.white;
            }
            else
            {
                view.sprite = spriteOf?.Invoke(BubbleKind.Kinds.Gray);
                view.color = new Color(1f, 1f, 1f, EmptyCellAlpha);
            }
        }
        if (figures is null) return;
        int cut = Draft.CutOffCount();
        figures.text = $"Groups {Draft.GroupCount()}   Moves {Draft.Moves()}   Bubbles {Draft.Cells.Count}";
        // Said at once, so nobody saves a level and finds bubbles missing from it later.
        if (cut > 0) Say($"{cut} bubbles lie beyond an empty row: the level leaves them out");
        else if (_cutShown) Say("");
        _cutShown = cut > 0;
    }

    private const float EmptyCellAlpha = 0.16f;
    private bool _cutShown;

    public void Say(string text)
    {
        if (status is not null) status.text = text;
    }

    public bool Save()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(SavePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(SavePath, new System.Text.UTF8Encoding(false).GetBytes(Draft.ToMapText()));
            Level.TiledTileset.WriteBeside(SavePath); // so the map opens in Tiled with its bubbles
            Say("Saved to " + ShortText.Of(SavePath, 60));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say("Could not save: " + ShortText.Of(ex.Message, 60));
            return false;
        }
    }

    /// <summary>Plays the draft at once; the editor comes back with it when the level ends or on Backspace.</summary>
    public void TestPlay()
    {
        if (!HasSomethingToPlay()) return;
        EditorSession.BeginTestPlay(Draft);
    }

    private bool HasSomethingToPlay()
    {
        if (Draft.Cells.Count > 0) return true;
        Say("Paint some bubbles first");
        return false;
    }

    public void StartCheck()
    {
        if (IsChecking || !HasSomethingToPlay()) return;
        if (LevelCheck.Run is not { } run)
        {
            Say(CheckText = "Check is not available here");
            return;
        }
        var cancel = new CancellationTokenSource();
        _checkCancel = cancel;
        var text = Draft.ToMapText();
        var token = cancel.Token;
        _check = Task.Run(() => run(text, LevelCheck.Seeds, token), token);
        _check.ContinueWith(_ => cancel.Dispose(), TaskScheduler.Default);
        Say($"Checking with {LevelCheck.Seeds} tries...");
    }

    private void PollCheck()
    {
        if (_check is not { IsCompleted: true } done) return;
        _check = null;
        CheckText = done.IsCompletedSuccessfully ? done.Result.Describe()
            : "Check failed: " + ShortText.Of(done.Exception?.GetBaseException().Message ?? "stopped", 60);
        Say(CheckText);
    }
}
