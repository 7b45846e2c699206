/*
 * Drives the level editor scene through a headless host with simulated touches and keys, then
 * reads the editor's draft, the saved file and the active scene to see the effect. One test
 * follows a draft through painting, undo, saving and test play; the other replaces the level check
 * with one it can hold open. Both set EditorSession.FilePath before loading the scene, and step
 * frames after input so the editor can react to it.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Editor;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Tests.Setup;
using K = OrbitPop.Game.Core.BubbleKind.Kinds;

namespace OrbitPop.Game.Tests.Editor;

public class LevelEditorSceneTests
{
    /// <summary>
    /// Goes from cell to world to screen through the main camera, so it can be called only once a
    /// scene with a main camera is loaded.
    /// </summary>
    private static Vector2 ScreenOf(int row, int col)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(LevelEditor.WorldOf(row, col), 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Sorts by cell key, so the expected strings don't depend on the order of painting. An empty
    /// draft gives an empty string.
    /// </summary>
    private static string Cells(LevelDraft d) =>
        string.Join(" ", d.Cells.OrderBy(c => c.Key).Select(c => $"{c.Key.Row},{c.Key.Col}={c.Value}"));

    [Fact]
    public void Paint_with_mouse_and_keys_undo_redo_save_and_test_play()
    {
        using var scope = new SetupScope();
        var host = scope.Host;
        string file = Path.Combine(scope.Root, "mine", "level.txt");
        EditorSession.FilePath = file;
        host.LoadScene(LevelEditorScene.Name).Step(2);
        var editor = GameObject.Find("Level Editor")!.GetComponent<LevelEditor>()!;

        // A drag over two cells paints both as one step.
        host.TouchDown(0, ScreenOf(0, 1)).Step();
        host.TouchMove(0, ScreenOf(0, 2)).Step();
        host.TouchUp(0, ScreenOf(0, 2)).Step();
        // Until here the brush was red; key 3 makes the next tap paint blue.
        host.PressKey(KeyCode.Alpha3).Step();
        host.Tap(ScreenOf(-1, 0)).Step(2);
        Assert.Equal("-1,0=Blue 0,1=Red 0,2=Red", Cells(editor.Draft));

        // The first undo takes back the blue tap, the second the whole two-cell drag.
        host.PressKey(KeyCode.Z).Step();
        Assert.Equal("0,1=Red 0,2=Red", Cells(editor.Draft));
        host.PressKey(KeyCode.Z).Step();
        Assert.Equal("", Cells(editor.Draft));
        // Redoes one of the two undone steps. The blue tap is still waiting to be redone when the
        // eraser makes its change, which is what gives the later Y something it must not bring
        // back.
        host.PressKey(KeyCode.Y).Step();
        Assert.Equal("0,1=Red 0,2=Red", Cells(editor.Draft));
        host.PressKey(KeyCode.E).Step();           // the eraser
        host.Tap(ScreenOf(0, 2)).Step(2);
        Assert.Equal("0,1=Red", Cells(editor.Draft));
        host.PressKey(KeyCode.Y).Step();           // nothing to redo after a new change
        Assert.Equal("0,1=Red", Cells(editor.Draft));

        host.PressKey(KeyCode.S).Step();
        var saved = LevelMapReader.Read(LevelMapFile.ReadText(file));
        Assert.Equal(new[] { (0, 1, K.Red) }, saved.Cells.Select(c => (c.CenteredRow, c.CenteredCol, c.Kind)));

        // Test play builds the draft as the level, and Backspace brings the same draft back.
        host.PressKey(KeyCode.P).Step(3);
        Assert.Equal(GameMainScene.Name, host.Runtime.ActiveScene.name);
        Assert.Single(scope.Manager.GetBubblesInGrid());
        host.PressKey(KeyCode.Backspace).Step(2);
        Assert.Equal(LevelEditorScene.Name, host.Runtime.ActiveScene.name);
        var back = GameObject.Find("Level Editor")!.GetComponent<LevelEditor>()!;
        Assert.Equal("0,1=Red", Cells(back.Draft));
        // Undoing the erase restores 0,2, a step made before the scene was left.
        Assert.True(back.Draft.Undo());              // its history came along
        Assert.Equal("0,1=Red 0,2=Red", Cells(back.Draft));
        Assert.Null(TiledLevelInitializer.MapOverrideText);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void Check_runs_away_from_the_game_and_shows_its_result()
    {
        using var scope = new SetupScope();
        var host = scope.Host;
        EditorSession.FilePath = Path.Combine(scope.Root, "level.txt");
        // Holds the replaced check open until SetResult, so the running state can be observed for
        // as long as needed.
        var release = new TaskCompletionSource();
        string? checkedText = null;
        LevelCheck.Run = async (text, seeds, _) =>
        {
            checkedText = text;
            await release.Task;
            return new LevelCheckResult(seeds, 0, null);
        };
        host.LoadScene(LevelEditorScene.Name).Step(2);
        var editor = GameObject.Find("Level Editor")!.GetComponent<LevelEditor>()!;
        host.Tap(ScreenOf(1, 0)).Step(2);
        host.PressKey(KeyCode.C).Step(3);
        Assert.True(editor.IsChecking);           // the game goes on while the check runs
        Assert.Null(editor.CheckText);
        release.SetResult();
        // The check finishes on a worker, in real time; the host's frames would outrun it on a busy machine.
        Assert.True(SpinWait.SpinUntil(() => !editor.IsChecking, TimeSpan.FromSeconds(60)), "the check did not finish");
        // The end of the check and its text are separate: frames are stepped until the editor
        // shows the result.
        Assert.True(host.RunUntil(() => editor.CheckText != null, 5f));
        Assert.Equal($"Not won in {LevelCheck.Seeds} tries: this level cannot be won", editor.CheckText);
        // The check received the draft as level map text, holding the one tapped cell.
        Assert.Single(LevelMapReader.Read(checkedText!).Cells);
    }
}
