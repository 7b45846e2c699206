using System.Collections;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Shooter;

/// <summary>
/// The tutorial's pointing hand, on a screen canvas. It follows the pointer and presses with
/// finger 0; the tutorial also drives it (press, release, grow, shrink, move, swipe). Every
/// animation runs on real time, so it plays on while the game time is frozen.
/// </summary>
public sealed class CursorHandler : Behaviour
{
    private const int PressLoopCount = 20;
    private const float PressLoopGap = 0.01f; // s added to tweenSpeed between loop steps
    private const float SwipeDrop = 50f;      // canvas units the swipe moves down

    /// <summary>Seconds each press, release and scale takes.</summary>
    public float tweenSpeed = 0.01f;

    public float cursorDownScale = 0.8f;

    /// <summary>Canvas units the hand moves sideways as it presses.</summary>
    public float moveAmount = 0.5f;

    /// <summary>Shown while the hand is down.</summary>
    public GameObject? clickEffect;

    public bool isDown;

    public Vector3 initScale = Vector3.One;

    private RectTransform? _rect;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _followPointer = true;
    private TweenHandle _move;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        var pointer = input.mousePosition;
        // A scripted move holds the hand until the pointer moves again.
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            if (!_move.IsActive) _followPointer = true;
        }
        if (_followPointer && !_move.IsActive) PlaceAt(pointer);

        // Only a shown hand presses along: a hidden one would pop up at every touch of play.
        if (input.touchCount > 0 && IsShown)
        {
            var touch = input.GetTouch(0);
            if (touch.phase == TouchPhase.Began) cursorDown();
            else if (touch.phase == TouchPhase.Ended) cursorUp();
        }
    }

    public bool IsShown => transform.localScale.X > 0.01f || _scaling is { IsActive: true };

    private void PlaceAt(Vector2 screen)
    {
        if (_rect is null) return;
        PressIndicatorManager.SetScreenCentre(gameObject, screen);
    }

    public void cursorDown()
    {
        if (isDown) return;
        initScale = transform.localScale;
        var sequence = Tweens.Sequence().SetUpdate(true);
        sequence.Append(transform.DOScale(cursorDownScale, tweenSpeed));
        sequence.Join(transform.DOLocalMoveX(-moveAmount, tweenSpeed).SetRelative());
        sequence.OnComplete(_showClick ??= ShowClick);
        isDown = true;
    }

    public void cursorUp()
    {
        if (!isDown) return;
        var sequence = Tweens.Sequence().SetUpdate(true);
        sequence.Append(transform.DOScale(initScale, tweenSpeed));
        sequence.Join(transform.DOLocalMoveX(moveAmount, tweenSpeed).SetRelative());
        clickEffect?.SetActive(false);
        isDown = false;
    }

    private TweenHandle _scaling;

    // The press and move callbacks, made once: new ones at every press and move were garbage.
    private Action? _showClick;
    private Func<Vector2>? _getPosition;
    private Action<Vector2>? _setPosition;

    private void ShowClick() => clickEffect?.SetActive(true);

    private Vector2 GetPosition() => _rect!.anchoredPosition;

    private void SetPosition(Vector2 v) => _rect!.anchoredPosition = v;

    public void scaleUp() => _scaling = transform.DOScale(1f, tweenSpeed).SetUpdate(true);

    public void scaleDown() => transform.DOScale(0f, tweenSpeed).SetUpdate(true);

    /// <summary>Moves the hand onto a target (a UI element, or a world object seen by the main camera) with an in-cubic curve.</summary>
    public void moveToTarget(Transform targetTransform, float duration)
    {
        if (_rect is null) return;
        var to = ScreenPointOf(targetTransform);
        var from = PressIndicatorManager.ScreenCentre(gameObject);
        _followPointer = false;
        _move.Kill();
        var start = _rect.anchoredPosition;
        float scale = _rect.canvas?.scaleFactor ?? 1f;
        var end = start + (to - from) / (scale > 0f ? scale : 1f);
        _move = Tweens.To(_getPosition ??= GetPosition, _setPosition ??= SetPosition, end, duration)
            .SetEase(Ease.InCubic).SetUpdate(true).SetTarget(transform);
    }

    public void swipe()
    {
        var sequence = Tweens.Sequence().SetUpdate(true);
        sequence.Append(transform.DOScale(cursorDownScale, tweenSpeed));
        sequence.Join(transform.DOLocalMoveX(-moveAmount, tweenSpeed).SetRelative());
        sequence.Append(transform.DOLocalMoveY(-SwipeDrop, tweenSpeed).SetRelative());
        sequence.Append(transform.DOScale(1f, tweenSpeed));
        sequence.Join(transform.DOLocalMoveX(moveAmount, tweenSpeed).SetRelative());
    }

    /// <summary>Twenty presses in a row, on real time.</summary>
    public void cursorDownLoopStart() => StartRoutine(PressLoop());

    private IEnumerator PressLoop()
    {
        for (int i = 0; i < PressLoopCount; i++)
        {
            cursorDown();
            yield return new WaitForSecondsRealtime(tweenSpeed + PressLoopGap);
            cursorUp();
            yield return new WaitForSecondsRealtime(tweenSpeed + PressLoopGap);
        }
    }

    private static Vector2 ScreenPointOf(Transform target)
    {
        if (target.gameObject.GetComponent<RectTransform>() is not null) return PressIndicatorManager.ScreenCentre(target.gameObject);
        var camera = Camera.main;
        if (camera is null) return new Vector2(target.position.X, target.position.Y);
        var s = camera.WorldToScreenPoint(target.position);
        return new Vector2(s.X, s.Y);
    }
}
