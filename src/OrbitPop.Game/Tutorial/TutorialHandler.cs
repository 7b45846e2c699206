using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;
using OrbitPop.Game.Pause;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tutorial;

/// <summary>
/// The tutorial of the first levels: the pop-up after the entry transition, and on the first
/// level a guided first shot with the hand, the frozen moments and the guide texts.
/// </summary>
public sealed class TutorialHandler : Behaviour
{
    public const string HoldToAimText = "Hold to aim";
    public const string DontReleaseText = "Don't release yet!";
    public const string ReleaseText = "Release to shoot";
    public const string PopRemainingText = "Pop remaining bubbles";

    /// <summary>The level reloads in this colour when the guided shot went wrong.</summary>
    public static readonly Color ReloadColor = new(0.4078f, 0.8118f, 0.9294f, 1f);
    public const float ReloadSeconds = 0.5f;

    public CursorHandler? cursor;
    public HelperTextManager? helperText;
    public RectTransform? cursorPos;
    public float moveDuration = 0.5f;
    public TutorialPopup? popupOpener;
    public bool isTutorial1Failed;

    /// <summary>Where the guided shot is, for tests and the bot.</summary>
    public string Step { get; private set; } = "";

    /// <summary>Whether the level came in through the scene transition (tests set it).</summary>
    public static Func<bool> EntryTransitionRunning = () => SceneLoadManager.Instance is { IsTransitioning: true };

    /// <summary>The bot plays the level without the guided shot; it closes the pop-up like a player.</summary>
    public bool skipGuidedShot;

    public static void ResetStatics() => EntryTransitionRunning = () => SceneLoadManager.Instance is { IsTransitioning: true };

    public static bool IsTutorialLevel(int level) => Array.IndexOf(Parameters.TutorialLevels, level) >= 0;

    protected override void Awake()
    {
        if (!IsTutorialLevel(LoadedData.Data?.currentLevel ?? 1))
        {
            enabled = false;
            return;
        }
        // A level opened straight away (no transition to end) would never get touch back, nor the pop-up.
        if (!EntryTransitionRunning())
        {
            enabled = false;
            return;
        }
        RevolvingCamera.IsTouchAllowed = false;
    }

    protected override void OnEnable() => Actions.TransitionFinished.Subscribe(ShowTutorialPanel);

    protected override void OnDisable() => Actions.TransitionFinished.Unsubscribe(ShowTutorialPanel);

    public void ShowTutorialPanel()
    {
        if (!enabled || popupOpener is null) return;
        popupOpener.Open(LoadedData.Data?.currentLevel ?? 1);
        PausePanelButtonsHandler.IsPaused = true;
        Time.timeScale = 0f;
        RevolvingCamera.IsTouchAllowed = true;
    }

    /// <summary>The pop-up's close: the guided shot on the first level, else the tutorial ends here.</summary>
    public void startTutorialIfNecessary()
    {
        PausePanelButtonsHandler.IsPaused = false;
        if ((LoadedData.Data?.currentLevel ?? 1) == 1 && !skipGuidedShot) StartRoutine(GuidedShot());
        else enabled = false;
    }

    private static bool SameColor(Color a, Color b) =>
        a.a > 0f && MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;

    private IEnumerator GuidedShot()
    {
        Step = "wait";
        RevolvingCamera.IsTouchAllowed = false;
        isTutorial1Failed = false;
        yield return new WaitForSeconds(2f);

        Step = "point";
        Time.timeScale = 0f;
        if (cursor is not null)
        {
            cursor.scaleUp();
            if (cursorPos is not null) cursor.moveToTarget(cursorPos.transform, 0.3f);
        }
        yield return new WaitForSecondsRealtime(0.5f);

        Step = "hold";
        cursor?.cursorDown();
        Say(HoldToAimText);
        yield return new WaitForSecondsRealtime(0.3f);

        RevolvingCamera.IsTouchAllowed = true;
        while (!RevolvingCamera.IsUserPressing) yield return null;
        helperText?.disappear();
        Time.timeScale = 1f;
        yield return new WaitForSeconds(0.3f);

        Step = "aim";
        while (true)
        {
            var shot = RevolvingShooter.BubbleToShoot?.BubbleKind?.GetColor();
            if (shot is { } c && SameColor(GuideLine.CurrentColor, c))
            {
                yield return new WaitForSeconds(0.3f);
                break;
            }
            if (!RevolvingCamera.IsUserPressing)
            {
                Step = "failed";
                Say(DontReleaseText);
                cursor?.scaleDown();
                isTutorial1Failed = true;
                yield return new WaitForSecondsRealtime(1f);
                Reload();
                yield break;
            }
            yield return null;
        }

        Step = "release";
        Time.timeScale = 0f;
        yield return new WaitForSecondsRealtime(0.5f);
        cursor?.cursorUp();
        Say(ReleaseText);
        while (RevolvingCamera.IsUserPressing) yield return null;
        Time.timeScale = 1f;
        cursor?.scaleDown();
        helperText?.disappear();
        yield return new WaitForSeconds(0.5f);

        Step = "pop";
        Say(PopRemainingText);
        yield return new WaitForSeconds(3f);
        helperText?.disappear();
        Step = "done";
    }

    private void Say(string text)
    {
        helperText?.setText(text);
        helperText?.appear(0.3f);
    }

    private static void Reload()
    {
        Time.timeScale = 1f;
        if (SceneLoadManager.Instance is { IsAlive: true } manager) manager.LoadLevel(SceneNames.Game, ReloadSeconds, ReloadColor, Theme.Cloud);
        else Runtime.Current.Scenes.LoadScene(SceneNames.Game);
    }
}
