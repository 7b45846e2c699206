using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Tutorial;

/// <summary>
/// The tutorial pop-up: a looping animation of the gesture and its caption. Its close and its
/// main button go on with the tutorial; Esc presses close (through the pause), Enter the main button.
/// </summary>
public sealed class TutorialPopup : Behaviour, OrbitPop.Game.Map.PopupBackKey.IOwnBackKey
{
    public const string AimCaption = "Hold to aim, release to shoot!";
    public const string SwapCaption = "Swipe up/down to swap!";
    public const string CancelCaption = "Swipe left/right to cancel!";

    public const string ObjectName = "Tutorial Popup";

    public Popup? popup;
    public Label? tutorialTextMesh;
    public TutorialAnimation? animation;
    public Button? mainButton;

    public bool IsOpen => popup is { IsAlive: true, IsOpen: true };

    /// <summary>The lesson and caption of a level: the first, second or third tutorial level; any other shows the first lesson and keeps the caption.</summary>
    public static (TutorialAnimation.Lesson Lesson, string? Caption) LessonOf(int level)
    {
        var levels = Parameters.TutorialLevels;
        if (levels.Length > 1 && level == levels[1]) return (TutorialAnimation.Lesson.Swap, SwapCaption);
        if (levels.Length > 2 && level == levels[2]) return (TutorialAnimation.Lesson.Cancel, CancelCaption);
        if (levels.Length > 0 && level == levels[0]) return (TutorialAnimation.Lesson.Aim, AimCaption);
        return (TutorialAnimation.Lesson.Aim, null);
    }

    public void Open(int level)
    {
        if (popup is null) return;
        var (lesson, caption) = LessonOf(level);
        if (caption is not null && tutorialTextMesh is not null) tutorialTextMesh.text = caption;
        gameObject.SetActive(true);
        popup.Open();
        animation?.Play(lesson);
    }

    public void Close()
    {
        if (!IsOpen) return;
        animation?.Stop();
        popup!.Close();
    }

    protected override void Update()
    {
        if (IsOpen && Controls.GetDown(GameAction.Submit) && mainButton is { } b && b.IsInteractable()) b.onClick.Invoke();
    }
}
