/*
 * Drives the tutorial and the swipe prompt through a headless host, without building the play
 * scene. Build saves a level number, adds the tutorial panel to a canvas and steps once; the tests
 * then raise game actions, set the press and aim statics by hand and advance time. Progress is
 * read from the helper text, the handler's step, Time.timeScale and a count of scene loads. Those
 * statics are shared by the whole process, so the constructor and Dispose both reset them.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;
using OrbitPop.Game.Tutorial;

namespace OrbitPop.Game.Tests.Tutorial;

/// <summary>The tutorial pieces on a bare play-screen canvas: the pop-up per level, the guided shot, the swipe prompt.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;
    /// <summary>
    /// Starts at 0 for each test, because xUnit creates a new instance of the class per test case.
    /// </summary>
    private int _reloads;

    public TutorialTests()
    {
        GameStatics.Reset();
        RevolvingCamera.ResetStatics();
        _root = GameStatics.UseFreshDataFolder("tutorial");
        _host = new HeadlessHost();
        // The game scene is replaced by a counter, so a level reload can be asserted without
        // building anything.
        _host.RegisterScene(SceneNames.Game, _ => _reloads++);
        // Reports the entry transition as still running, so the pop-up waits until a test raises
        // TransitionFinished.
        TutorialHandler.EntryTransitionRunning = () => true;
    }

    public void Dispose()
    {
        // The tutorial freezes the game by setting the time scale to 0, and an assertion that
        // fails during a freeze would otherwise leave it so for later tests.
        Time.timeScale = 1f;
        RevolvingShooter.BubbleToShoot = null;
        GuideLine.CurrentColor = default;
        _host.Dispose();
        RevolvingCamera.ResetStatics();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    private (TutorialHandler Handler, Canvas Canvas) Build(int level)
    {
        // The level has to be saved before the panel is added, since the handler picks its lesson
        // from it. The step afterwards lets the new components start up.
        LoadedData.Data = new SaveData { currentLevel = level, maxLevel = Math.Max(level, 1) };
        var canvasObject = new GameObject(Popup.CanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        var handler = TutorialPanel.Add(canvas, null);
        _host.Step();
        return (handler, canvas);
    }

    private static string Helper(TutorialHandler h) => h.helperText!.textMesh!.text;

    [Fact]
    public void Level_two_has_no_tutorial_and_keeps_touch()
    {
        var (handler, _) = Build(2);
        Assert.False(handler.enabled);
        Assert.True(RevolvingCamera.IsTouchAllowed);
        // On a level with a lesson this would open the pop-up and stop the clock, so here it must
        // change nothing.
        Actions.TransitionFinished.Raise();
        _host.Step();
        Assert.False(handler.popupOpener!.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(4, TutorialPopup.SwapCaption, TutorialAnimation.Lesson.Swap)]
    [InlineData(9, TutorialPopup.CancelCaption, TutorialAnimation.Lesson.Cancel)]
    public void Levels_four_and_nine_show_their_lesson_and_closing_ends_the_tutorial_without_a_guided_shot(int level, string caption, TutorialAnimation.Lesson lesson)
    {
        var (handler, _) = Build(level);
        // Touch is blocked while the pop-up is awaited and comes back once it is open, although
        // the clock is then stopped.
        Assert.False(RevolvingCamera.IsTouchAllowed);
        Actions.TransitionFinished.Raise();
        _host.Step();
        var popup = handler.popupOpener!;
        Assert.True(popup.IsOpen);
        Assert.Equal(caption, popup.tutorialTextMesh!.text);
        Assert.Equal(lesson, popup.animation!.Current);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(RevolvingCamera.IsTouchAllowed);

        _host.PressKey(KeyCode.Enter).Step();
        Assert.False(popup.IsOpen);
        Assert.False(handler.enabled);
        // On level one the first helper text comes within 3 s of closing the pop-up, so 5 s
        // without text shows that no guided shot began.
        _host.RunFor(5f);
        Assert.Equal("", Helper(handler));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, _reloads);
    }

    [Fact]
    public void Letting_go_too_early_on_level_one_says_so_and_reloads_the_level_a_second_later()
    {
        var (handler, _) = Build(1);
        Actions.TransitionFinished.Raise();
        _host.Step();
        Assert.Equal(TutorialPopup.AimCaption, handler.popupOpener!.tutorialTextMesh!.text);
        handler.popupOpener.mainButton!.onClick.Invoke();
        Assert.False(RevolvingCamera.IsTouchAllowed);

        // Closing the pop-up leaves touch blocked until the prompt to hold appears; the game then
        // freezes and touch returns, so the press can be made.
        _host.RunFor(3f);
        Assert.Equal(TutorialHandler.HoldToAimText, Helper(handler));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(RevolvingCamera.IsTouchAllowed);

        RevolvingCamera.IsUserPressing = true;
        _host.RunFor(0.5f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("aim", handler.Step);
        RevolvingCamera.IsUserPressing = false;   // no bubble of the shot's colour in the aim yet
        _host.Step();
        Assert.Equal(TutorialHandler.DontReleaseText, Helper(handler));
        Assert.True(handler.isTutorial1Failed);
        // The reload is due about 1 s after the release: not yet at 0.9 s, but done at 1.2 s.
        _host.RunFor(0.9f);
        Assert.Equal(0, _reloads);
        _host.RunFor(0.3f);
        Assert.Equal(1, _reloads);
    }

    [Fact]
    public void Aiming_at_the_shots_colour_freezes_the_game_until_the_release_then_the_guide_says_to_pop_the_rest()
    {
        var (handler, _) = Build(1);
        Actions.TransitionFinished.Raise();
        _host.Step();
        handler.popupOpener!.mainButton!.onClick.Invoke();
        _host.RunFor(3f);
        RevolvingCamera.IsUserPressing = true;
        _host.RunFor(0.5f);
        // The handler compares the colour under the guide line with this bubble's kind. Green
        // against a blue shot must leave the step at "aim"; blue against blue moves it on.
        RevolvingShooter.BubbleToShoot = Feedback.FeedbackFixture.MakeBubble(BubbleKind.Kinds.Blue);
        GuideLine.CurrentColor = BubbleKind.ColorOf(BubbleKind.Kinds.Green);
        _host.RunFor(0.5f);
        Assert.Equal("aim", handler.Step);
        GuideLine.CurrentColor = BubbleKind.ColorOf(BubbleKind.Kinds.Blue);
        _host.RunFor(1f);
        Assert.Equal(TutorialHandler.ReleaseText, Helper(handler));
        Assert.Equal(0f, Time.timeScale);
        // The host's own time runs on at time scale 0, so this really gives the handler 5 s in
        // which to leave the step wrongly.
        _host.RunFor(5f);                          // frozen while the finger stays down
        Assert.Equal("release", handler.Step);

        RevolvingCamera.IsUserPressing = false;
        _host.Step();
        Assert.Equal(1f, Time.timeScale);
        _host.RunFor(0.7f);
        Assert.Equal(TutorialHandler.PopRemainingText, Helper(handler));
        _host.RunFor(4f);
        Assert.Equal("done", handler.Step);
        Assert.False(handler.isTutorial1Failed);
        Assert.Equal(0, _reloads);
    }

    [Fact]
    public void The_swipe_prompt_shows_after_twenty_quiet_seconds_then_waits_four_and_a_shot_hides_it_and_restarts_the_count()
    {
        var (_, canvas) = Build(12);
        // The true includes inactive objects, which is needed because the prompt is hidden until
        // its time comes.
        var prompt = canvas.GetComponentInChildren<SwipePromptHandler>(true)!;
        var manager = GameObject.FindObjectOfType<InGamePromptManager>()!;
        _host.RunFor(15f);
        // Without the restart the count would reach 20 s only 5 s later; with it, the prompt is
        // still hidden at 19.8 s and shown at 20.1 s.
        Actions.ShootStarted.Raise();         // a shot within 20 s keeps it away
        _host.RunFor(19.8f);
        Assert.False(prompt.gameObject.activeSelf);
        _host.RunFor(0.3f);
        Assert.True(prompt.gameObject.activeSelf);
        Assert.True(prompt.IsAnimating);

        // 0.2 + 5 x 1.4 + 0.3 s after showing it has gone by itself; the count resumed 4 s after it showed.
        _host.RunFor(7.9f);
        Assert.False(prompt.gameObject.activeSelf);
        // About 8 s have passed since the prompt showed, less the 4 s the count stood still, which
        // leaves about 4.
        Assert.InRange(manager.Timer, 3.7f, 4.3f);
        // Takes the count from about 4 to 19.7, just short of the next showing; the 0.5 s after it
        // crosses 20.
        _host.RunFor(15.7f);
        Assert.False(prompt.gameObject.activeSelf);
        _host.RunFor(0.5f);
        Assert.True(prompt.gameObject.activeSelf);

        Actions.ShootStarted.Raise();
        // Leaves time for the prompt to hide, and as the count restarted at the shot it can be no
        // more than about 0.25.
        _host.RunFor(0.25f);
        Assert.False(prompt.gameObject.activeSelf);
        Assert.InRange(manager.Timer, 0f, 0.3f);
    }

    [Fact]
    public void The_prompt_stops_for_good_when_the_level_ends()
    {
        var (_, canvas) = Build(12);
        var prompt = canvas.GetComponentInChildren<SwipePromptHandler>(true)!;
        Actions.LevelFinished.Raise();
        // Well past the 20 s after which the prompt would otherwise have shown.
        _host.RunFor(30f);
        Assert.False(prompt.gameObject.activeSelf);
    }
}
