using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Shooter;

public sealed partial class RevolvingCamera
{
    // A press shorter than this is a tap: no guide line, no zoom.
    private const float PressHoldSeconds = 0.2f;          // s
    private const float PressZoomOutAmount = 0.4f;        // zoom rate below the resting one
    private const float PressZoomOutSeconds = 2f;         // s, linear
    private const float PressZoomRestSeconds = 0.5f;      // s held at full zoom-out
    private const float PressZoomBackDefaultSeconds = 1f; // s, when the zoom-out never ran
    private const float ZoomBackTolerance = 0.03f;        // zoom rate: a new press may zoom once this close to rest

    private TweenHandle _zoomOutTween;
    private TweenHandle _zoomBackTween;
    // Made once: every press used to make the zoom's getter, setter and end callback anew.
    private Func<float>? _getZoom;
    private Action<float>? _setZoom;
    private Action? _onZoomBackDone;

    /// <summary>The press routine: after a short hold shows the guide line, and in the moving mode zooms out while held.</summary>
    public IEnumerator PlayerPressZoomOut()
    {
        float startTime = Time.time;
        float goal = _targetZoomRate - PressZoomOutAmount;

        while (Time.time - startTime < PressHoldSeconds)
        {
            if (!IsUserPressing) yield break;
            yield return null;
        }

        if (!_isUserZoomBackTweenEnded && MathF.Abs(ZoomRate - _targetZoomRate) > ZoomBackTolerance) yield break;
        if (!IsUserPressing) yield break;
        if (Shooter is not null) Shooter.IsGuideLineOn = true;
        if (DynamicZoom) yield break;

        // Close enough to rest: the old zoom-back gives way instead of fighting the new zoom-out.
        _zoomBackTween.Kill();
        _zoomBackTween = default;
        _isUserZoomBackTweenEnded = false;
        _isZoomOutStarted = true;
        Actions.PlayerZoomOutStarted.Raise();
        TweenHandle zoomOut = Tweens.To(_getZoom ??= () => ZoomRate, _setZoom ??= v => ZoomRate = v, goal, PressZoomOutSeconds).SetEase(Ease.Linear);
        _zoomOutTween = zoomOut;

        while (IsUserPressing && ZoomRate > goal && zoomOut.IsActive) yield return null;

        bool ranToEnd = !zoomOut.IsActive || ZoomRate <= goal;
        // One that ran out is back in the pool by now: it ran the whole time.
        float ran = MathF.Min(zoomOut.Tween?.Elapsed ?? PressZoomOutSeconds, PressZoomOutSeconds);
        float back = ran > 0f ? ran / 2f : PressZoomBackDefaultSeconds;
        zoomOut.Kill();
        _zoomOutTween = default;
        if (ranToEnd) yield return WaitForSeconds.Of(PressZoomRestSeconds);

        _zoomBackTween = Tweens.To(_getZoom, _setZoom, _targetZoomRate, back)
            .SetEase(Ease.OutCubic)
            .OnComplete(_onZoomBackDone ??= () =>
            {
                _isUserZoomBackTweenEnded = true;
                _isZoomOutStarted = false;
                _zoomBackTween = default;
            });
    }
}
