/*
 * Checks the on-screen hand that mirrors the pointer: its press and release animation, its showing
 * and hiding by scale, and who controls its position. Scale doubles as visibility, so a hand at
 * scale 0 ignores presses; tests that need a press set the scale to one first. Animations take a
 * little time, so results are read after a short run.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Input;

public sealed class CursorHandlerTests
{
    [Fact]
    public void Press_and_release_play_on_real_time_while_the_game_is_frozen()
    {
        using var f = new InputFixture();
        var cursor = f.Rig.Cursor;
        cursor.transform.localScale = Vector3.One;
        // Remembered because a press also shifts the hand left by moveAmount, and the release must
        // bring it back to exactly this place.
        float x = cursor.transform.localPosition.X;
        // With game time stopped, the press can reach its end state in the runs below only if it
        // is driven by real time.
        Time.timeScale = 0f;

        cursor.cursorDown();
        f.Run(0.2f);
        Assert.True(cursor.isDown);
        Assert.Equal(0.8f, cursor.transform.localScale.X, 3);
        Assert.Equal(x - cursor.moveAmount, cursor.transform.localPosition.X, 3);
        Assert.True(cursor.clickEffect!.activeSelf);

        cursor.cursorUp();
        f.Run(0.2f);
        Assert.False(cursor.isDown);
        Assert.Equal(1f, cursor.transform.localScale.X, 3);
        Assert.Equal(x, cursor.transform.localPosition.X, 3);
        Assert.False(cursor.clickEffect.activeSelf);
    }

    [Fact]
    public void Finger_zero_presses_and_releases_a_shown_hand_and_leaves_a_hidden_one_hidden()
    {
        using var f = new InputFixture();
        var cursor = f.Rig.Cursor;
        f.Down(InputFixture.Middle);
        f.Run(0.2f);
        Assert.False(cursor.isDown);
        Assert.Equal(0f, cursor.transform.localScale.X);
        f.Up(InputFixture.Middle);

        // Setting the scale directly is enough to count as shown; scaleUp need not have run.
        cursor.transform.localScale = System.Numerics.Vector3.One;
        f.Down(InputFixture.Middle);
        Assert.True(cursor.isDown);
        f.Run(0.2f).Up(InputFixture.Middle);
        Assert.False(cursor.isDown);
    }

    [Fact]
    public void The_hand_follows_the_pointer_but_a_scripted_move_holds_until_the_pointer_moves()
    {
        using var f = new InputFixture();
        var cursor = f.Rig.Cursor;
        var input = f.Host.Runtime.Input;
        input.QueuePointer(new Vector2(200, 300));
        f.Step();
        CameraTests.AssertNear(new Vector2(200, 300), PressIndicatorManager.ScreenCentre(cursor.gameObject), 0.5f);

        var target = new GameObject("Target");
        target.transform.SetParent(f.Indicator.canvas!.transform, false);
        // Measured from the middle of the 1080 x 1920 screen: 540 + 100 and 960 + 200.
        target.AddComponent<RectTransform>().anchoredPosition = new Vector2(100, 200); // screen (640, 1160)
        cursor.moveToTarget(target.transform, 0.3f);
        // Runs past the 0.3 second move. The pointer still rests at (200, 300), so the hand would
        // jump back there if an unmoved pointer could reclaim it.
        f.Run(0.5f);
        CameraTests.AssertNear(new Vector2(640, 1160), PressIndicatorManager.ScreenCentre(cursor.gameObject), 0.5f);

        // A real pointer movement ends the hold, and the hand is back on the pointer after one
        // step.
        input.QueuePointer(new Vector2(900, 100));
        f.Step();
        CameraTests.AssertNear(new Vector2(900, 100), PressIndicatorManager.ScreenCentre(cursor.gameObject), 0.5f);
    }

    [Fact]
    public void Scale_up_and_down_show_and_hide_the_hand()
    {
        using var f = new InputFixture();
        var cursor = f.Rig.Cursor;
        // The hand starts hidden, so the later value of 1 can only come from scaleUp.
        Assert.Equal(0f, cursor.transform.localScale.X);
        cursor.scaleUp();
        f.Run(0.2f);
        Assert.Equal(1f, cursor.transform.localScale.X, 3);
        cursor.scaleDown();
        f.Run(0.2f);
        Assert.Equal(0f, cursor.transform.localScale.X, 3);
    }
}
