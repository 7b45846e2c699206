using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tutorial;

/// <summary>Shows the swipe prompt after 20 s of play with no shot and no swap, then waits 4 s before counting again.</summary>
public sealed class InGamePromptManager : Behaviour
{
    public SwipePromptHandler? swipePrompt;
    public RectTransform? promptSpawnPos;
    public float swipePromptFrequencyInSeconds = 20f;
    public float pauseAfterPromptSeconds = 4f;

    private float _swipePromptTimer;
    private RoutineHandle _timer;

    public float Timer => _swipePromptTimer;

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    // One list for both, so every subscription has its unsubscription.
    private void Listen(bool on)
    {
        Actions.ShootStarted.SetSubscribed(ResetTimer, on);
        Actions.BubbleSwapStarted.SetSubscribed(ResetTimer, on);
        Actions.LevelFinished.SetSubscribed(OnLevelFinished, on);
    }

    protected override void Start() => _timer = StartRoutine(Count());

    public void ResetTimer() => _swipePromptTimer = 0f;

    private void OnLevelFinished()
    {
        StopRoutine(_timer);
        _timer = default;
        enabled = false;
    }

    private IEnumerator Count()
    {
        while (true)
        {
            // Game time: a pop-up or the pause holds the count.
            _swipePromptTimer += Time.deltaTime;
            if (_swipePromptTimer >= swipePromptFrequencyInSeconds && swipePrompt is not null)
            {
                if (promptSpawnPos is not null && swipePrompt.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = promptSpawnPos.anchoredPosition;
                swipePrompt.gameObject.SetActive(true);
                ResetTimer();
                yield return new WaitForSeconds(pauseAfterPromptSeconds);
            }
            yield return null;
        }
    }
}
