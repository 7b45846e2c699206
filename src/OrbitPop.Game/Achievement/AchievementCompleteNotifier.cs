using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Achievement;

/// <summary>
/// The completion banner in play: it slides in, stays, and slides out; completions that come
/// while it shows wait in a queue and follow one by one. Its moves run on real time, so a
/// pop-up that stops the game does not hold a banner on screen.
/// </summary>
public sealed class AchievementCompleteNotifier : Behaviour
{
    public AchievementCompleteNotification? achievementCompleteNotification;
    public float notificationDuration = 2f;       // s shown
    public float notificationMoveDuration = 0.5f; // s each slide
    public Vector2 startPoint;
    public Vector2 endPoint;

    private readonly Queue<AchievementObject> _queue = new();
    private bool _isShowing;
    private TweenHandle _sequence;

    public bool IsShowing => _isShowing;
    public int QueuedCount => _queue.Count;

    protected override void Awake()
    {
        if (achievementCompleteNotification is { } n)
        {
            n.gameObject.SetActive(false);
            Place(startPoint);
        }
    }

    protected override void OnEnable() => AchievementObject.AchievementCompleted.Subscribe(ShowNotification);

    protected override void OnDisable()
    {
        AchievementObject.AchievementCompleted.Unsubscribe(ShowNotification);
        _queue.Clear();
        _isShowing = false;
        _sequence.Kill();
        _sequence = default;
    }

    public void ShowNotification(AchievementObject achievement)
    {
        if (_isShowing)
        {
            _queue.Enqueue(achievement);
            return;
        }
        if (achievementCompleteNotification is not { } n) return;
        _isShowing = true;
        n.Initialize(achievement);
        n.gameObject.SetActive(true);
        Place(startPoint);
        var rect = n.GetComponent<RectTransform>()!;
        var s = Tweens.Sequence().SetUpdate(true).SetTarget(this);
        s.Append(Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, endPoint, notificationMoveDuration).SetEase(Ease.OutBack));
        s.AppendInterval(notificationDuration);
        s.Append(Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, startPoint, notificationMoveDuration).SetEase(Ease.InQuad));
        s.OnComplete(Finished);
        _sequence = s;
    }

    private void Finished()
    {
        _sequence = default;
        achievementCompleteNotification?.gameObject.SetActive(false);
        Place(startPoint);
        _isShowing = false;
        if (_queue.Count > 0) ShowNotification(_queue.Dequeue());
    }

    private void Place(Vector2 point)
    {
        if (achievementCompleteNotification?.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = point;
    }
}
