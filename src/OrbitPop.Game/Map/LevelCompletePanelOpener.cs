/*
 * Fills the level-complete panel with the values its caller passes, then opens the popup and shows
 * the stars. The parts are looked up by object name under the popup, and a missing score, praise
 * or streak part is skipped. The score's count-up runs on as a tween after OpenPanel returns, and
 * IsCountUpFinished tells other code when it has ended.
 */
using System.Globalization;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>Opens the level-complete panel: level, stars, the counted-up score, best praise and best streak.</summary>
public sealed class LevelCompletePanelOpener : Behaviour
{
    public const string ScoreTextName = "Score Text";
    public const string RewardTextName = "Reward Text";
    public const string StreakTextName = "Streak Text";
    public const string FireName = "Fire";
    public const string NoStreakText = "X 0";
    public const string UnknownText = "-";

    /// <summary>Real seconds of the score's count-up.</summary>
    public const float ScoreCountDuration = 1f;
    /// <summary>Real seconds before an unlit streak's flame goes out, and how long it shrinks.</summary>
    public const float FireOutDelay = 1f;
    public const float FireOutDuration = 0.5f;

    public Popup? popup;

    /// <summary>The score has finished counting up (the older next and try-again handlers wait for it).</summary>
    public bool IsCountUpFinished { get; private set; } = true;

    public void OpenPanel(int levelNumber, int achievedStars, int score, string rewardText, string streakText)
    {
        if (popup is null)
        {
            Log.Error("LevelCompletePanelOpener: no panel to open");
            return;
        }
        var panel = popup.transform;
        PanelParts.SetTitle(panel, levelNumber);

        if (PanelParts.Find<Label>(panel, ScoreTextName) is { } scoreText)
        {
            scoreText.text = "0";
            IsCountUpFinished = false;
            float shown = 0f;
            // The tween moves a float and the cast drops its fraction: a score of 1200 reads about
            // 600 after half a second. OnKill sets the flag too, so a count-up cut short does not
            // keep its waiters blocked.
            Tweens.To(() => shown, v =>
            {
                shown = v;
                scoreText.text = ((int)v).ToString(CultureInfo.InvariantCulture);
            }, score, ScoreCountDuration).SetEase(Ease.Linear).SetUpdate(true).SetTarget(scoreText)
                .OnComplete(() => IsCountUpFinished = true).OnKill(() => IsCountUpFinished = true);
        }

        if (PanelParts.Find<Label>(panel, RewardTextName) is { } reward) reward.text = rewardText;

        if (PanelParts.Find(panel, StreakTextName) is { } streakObject)
        {
            // A streak of "0" becomes "X 0", equal to NoStreakText, so its flame shows first and
            // is gone after 1.5 seconds; "-" gets no prefix and hides the flame at once.
            string text = streakText == UnknownText ? UnknownText : "X " + streakText;
            if (streakObject.GetComponentInChildren<Label>(true) is { } streakLabel) streakLabel.text = text;
            if (PanelParts.Find(streakObject, FireName) is { } fire)
            {
                // A shrink still pending from an earlier opening would go on to scale down and
                // hide the flame, so it is killed before the reset.
                Tweens.Kill(fire);
                fire.localScale = Vector3.One;
                fire.gameObject.SetActive(text != UnknownText);
                if (text == NoStreakText)
                {
                    fire.DOScale(Vector3.Zero, FireOutDuration).SetEase(Ease.InOutSine).SetDelay(FireOutDelay).SetUpdate(true)
                        .OnComplete(() => { if (fire.gameObject is { } go) go.SetActive(false); });
                }
            }
        }

        popup.Open();
        PanelParts.ShowStars(panel, achievedStars);
    }
}
