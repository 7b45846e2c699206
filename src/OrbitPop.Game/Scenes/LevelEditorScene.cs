/*
 * Builds the level editor's whole scene in code. Build sets up the camera, adds a LevelEditor
 * component, makes a sprite view for each shown hex cell and registers it in editor.cellViews,
 * then calls BuildCanvas for the labels, palette and action buttons. Only then does it hand over a
 * draft, taken from EditorSession.Draft or, when that is null, from the file at
 * EditorSession.SavePath through LoadDraft. The editor object holds the working state; the buttons
 * reach it through callbacks, and selectionShown recolours the palette.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Content;
using OrbitPop.Game.Core;
using OrbitPop.Game.Editor;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The level editor: the hex grid round the centre anchor, a palette of every kind with an eraser,
/// undo, redo, save, test play and the bot's check, with the group count and moves shown live.
/// </summary>
public static class LevelEditorScene
{
    public const string Name = "Level Editor";

    // ---- tuning, all in one place ----
    private const int ShownReach = 8;                // cells from the centre (hex steps) the grid shows
    private const float CameraDistance = 10f;        // world units
    private const float ViewMargin = 1.4f;           // world units beside the grid's widest row
    private const float GridRaise = 1.6f;            // world units the grid sits above the view's middle, clear of the palette
    /// <summary>
    /// Width over height, so dividing a half width by it gives the half height that fits that
    /// width: 0.5625 wide is 1 high.
    /// </summary>
    private const float ReferenceAspect = 1080f / 1920f;
    private const int CellSortingOrder = 10;
    private const int AnchorSortingOrder = 11;
    private const float PaletteCell = 150f;          // canvas units per palette button
    private const float PaletteRowY1 = 470f, PaletteRowY2 = 310f, ActionsY = 110f; // canvas units from the bottom
    private const float ActionWidth = 200f, ActionHeight = 130f;
    /// <summary>
    /// Ending of the button sprite names, as in button_square_cloud. The constant hides the Theme
    /// type inside this class, which is why Build writes Map.Theme.Cloud; a change of look needs
    /// both places.
    /// </summary>
    private const string Theme = "cloud";

    private static readonly Color TextOutline = new(0.16f, 0.1f, 0.28f, 0.9f);
    private static readonly Color SelectedTint = new(1f, 0.95f, 0.35f, 1f);

    public static void Build(Scene scene)
    {
        GameSprites.EnsureLoaded();
        float r = Parameters.BubbleRadius;
        // The middle row holds 2 * 8 + 1 = 17 cells, so half of it is 8.5 cell widths of 2r, plus
        // the margin.
        float halfWidth = 2f * r * (ShownReach + 0.5f) + ViewMargin;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = halfWidth / ReferenceAspect;
        camera.backgroundColor = ThemeUtility.GetMainColorFromTheme(Map.Theme.Cloud);
        // Lowering the camera by GridRaise makes the grid, which stays at the origin, appear that
        // much higher.
        cam.transform.position = new Vector3(0f, -GridRaise, -CameraDistance);

        var editorObject = new GameObject("Level Editor");
        var editor = editorObject.AddComponent<LevelEditor>();
        editor.SavePath = EditorSession.SavePath;
        editor.spriteOf = kind => GameSprites.Get(BubblePrefabs.SpriteNameOf(kind));

        var grid = new GameObject("Grid").transform;
        for (int row = -ShownReach; row <= ShownReach; row++)
        {
            // The columns run one past the reach on both sides; the HexSteps test below trims the
            // block to a hexagon, so the loop bounds need not be exact.
            for (int col = -ShownReach - 1; col <= ShownReach + 1; col++)
            {
                if (!LevelDraft.IsPaintable(row, col) || HexSteps(row, col) > ShownReach) continue;
                var cell = new GameObject($"Cell {row},{col}");
                cell.transform.SetParent(grid, false);
                var at = LevelEditor.WorldOf(row, col);
                cell.transform.localPosition = new Vector3(at, 0f);
                cell.transform.localScale = new Vector3(2f * r, 2f * r, 1f);
                var view = cell.AddComponent<SpriteRenderer>();
                view.sortingOrder = CellSortingOrder;
                // Keyed by row and column; a cell skipped above has no entry here.
                editor.cellViews[(row, col)] = view;
            }
        }
        var anchor = new GameObject("Centre");
        anchor.transform.localScale = new Vector3(2f * r, 2f * r, 1f);
        var anchorView = anchor.AddComponent<SpriteRenderer>();
        anchorView.sprite = GameSprites.Get("center_anchor");
        anchorView.sortingOrder = AnchorSortingOrder;

        BuildCanvas(editor);
        // Must follow the grid and BuildCanvas: LoadDraft may call editor.Say, and the cell views
        // and the status and figures labels are assigned by then.
        editor.SetDraft(EditorSession.Draft ?? LoadDraft(editor));
        // Cleared once used, so a later Build reads the file unless a new draft has been left in
        // the session.
        EditorSession.Draft = null;
    }

    // The file named on the command line was checked before the run began; a default file that no
    // longer reads is left as it is and the editor starts empty (saving asks for a name first).
    private static LevelDraft LoadDraft(LevelEditor editor)
    {
        string path = EditorSession.SavePath;
        // A missing file is no error: the editor starts on an empty draft and keeps the path for
        // saving.
        if (!File.Exists(path)) return new LevelDraft();
        try
        {
            return LevelDraft.FromMap(LevelMapReader.Read(LevelMapFile.ReadText(path)));
        }
        catch (LevelMapException ex)
        {
            editor.Say("Could not open the level: " + ShortText.Of(ex.Message, 60));
            // Redirects saving so the unreadable file is not overwritten: level.txt becomes
            // level-new.txt. Only LevelMapException is handled here; other exceptions leave Build.
            editor.SavePath = Path.ChangeExtension(path, null) + "-new.txt";
            return new LevelDraft();
        }
    }

    // Hex steps from the centre when odd rows sit half a cell to the right.
    private static int HexSteps(int row, int col)
    {
        // Turns the offset column into an axial one. row & 1 is 1 for negative odd rows too, so
        // the division is exact: row -1, col 0 gives q = 0 - (-2 / 2) = 1, and the result is
        // max(1, 1, 0) = 1 step.
        int q = col - (row - (row & 1)) / 2;
        return Math.Max(Math.Abs(q), Math.Max(Math.Abs(row), Math.Abs(q + row)));
    }

    private static void BuildCanvas(LevelEditor editor)
    {
        var canvasObject = new GameObject("Editor Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var root = canvasObject.transform;

        var top = UiBuild.Rect("Top", root, new Vector2(0f, -30f), new Vector2(1080f, 330f), top: true);
        var title = UiBuild.Text("Title", top.transform, new Vector2(0f, 95f), new Vector2(900f, 110f), Name, 80f, Color.white);
        Outline(title, 5f);
        editor.figures = Outline(UiBuild.Text("Figures", top.transform, new Vector2(0f, -5f), new Vector2(1000f, 80f), "", 54f, Color.white), 4f);
        editor.status = Outline(UiBuild.Text("Status", top.transform, new Vector2(0f, -95f), new Vector2(1000f, 80f),
            "Left button paints, right button erases", 44f, new Color(1f, 0.97f, 0.8f, 1f)), 3f);

        var bottom = UiBuild.Rect("Bottom", root, Vector2.Zero, new Vector2(1080f, 560f), bottom: true).transform;
        var marks = new List<(BubbleKind.Kinds? Kind, Image Face)>();
        // The null entry at the end stands for the eraser, so it shares the layout and selection
        // code with the real kinds.
        var entries = LevelEditor.Palette.Select(k => (BubbleKind.Kinds?)k).Append(null).ToArray();
        for (int i = 0; i < entries.Length; i++)
        {
            // Rounds up, so an odd count puts the extra button in the first row: 9 entries give
            // rows of 5 and 4. Both rows use perRow for x, so a shorter second row lines up with
            // the first from the left.
            int perRow = (entries.Length + 1) / 2;
            int rowIndex = i / perRow, inRow = i % perRow;
            float x = (inRow - (perRow - 1) / 2f) * PaletteCell;
            // The row constants count from the bottom edge, while positions here count from the
            // middle of the 560 high panel, hence minus 280: 470 becomes 190.
            float y = (rowIndex == 0 ? PaletteRowY1 : PaletteRowY2) - 280f;
            // Declared inside the loop so that each click listener captures its own kind.
            var kind = entries[i];
            var rt = UiBuild.Rect(kind?.ToString() ?? "Eraser", bottom, new Vector2(x, y), new Vector2(PaletteCell - 14f, PaletteCell - 14f));
            var face = rt.gameObject.AddComponent<Image>();
            face.type = ImageType.Sliced;
            face.sprite = GameSprites.Get("button_square_" + Theme);
            var icon = UiBuild.Rect("Icon", rt.transform, new Vector2(0f, 6f), new Vector2(PaletteCell - 50f, PaletteCell - 50f));
            if (kind is { } k) UiBuild.Icon(icon.gameObject, BubblePrefabs.SpriteNameOf(k));
            else Outline(UiBuild.Text("Label", rt.transform, new Vector2(0f, 6f), new Vector2(PaletteCell - 40f, 80f), "Erase", 38f, Color.white), 3f);
            rt.gameObject.AddComponent<Button>().onClick.AddListener(() => editor.Select(kind));
            marks.Add((kind, face));
        }
        editor.selectionShown = selected =>
        {
            foreach (var (kind, face) in marks) face.color = kind == selected ? SelectedTint : Color.white;
        };
        // Called once by hand so that the starting selection is tinted before any click.
        editor.selectionShown(editor.Selected);

        // The lambdas read editor.Draft at click time. That matters because Build calls SetDraft
        // only after this method returns.
        var actions = new (string Text, Action Do)[]
        {
            ("Undo", () => editor.Draft.Undo()), ("Redo", () => editor.Draft.Redo()), ("Save", () => editor.Save()),
            ("Play", editor.TestPlay), ("Check", editor.StartCheck),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            float x = (i - (actions.Length - 1) / 2f) * (ActionWidth + 10f);
            var button = GameMainLevelEndWiring.RectButton(actions[i].Text, bottom, new Vector2(x, ActionsY - 280f), Theme, actions[i].Text, ActionWidth, ActionHeight);
            // Copied out of the array because the listener runs after the loop, when the shared i
            // already equals actions.Length.
            var act = actions[i].Do;
            button.onClick.AddListener(() => act());
        }
    }

    private static Label Outline(Label label, float width)
    {
        label.outlineColor = TextOutline;
        label.outlineWidth = width;
        return label;
    }
}
