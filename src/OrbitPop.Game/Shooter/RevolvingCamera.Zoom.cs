using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;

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

    // The press routine, kept and started again at the next press (the compiler's body was garbage
    // at each); a press while the last one still zooms back takes a spare.
    private Spares<PressZoomBody>? _pressBodies;

    /// <summary>The press routine: after a short hold shows the guide line, and in the moving mode zooms out while held.</summary>
    public Routine PlayerPressZoomOut()
    {
        return PressBodies().Take().Begin().StartOn(this);
    }

    private Spares<PressZoomBody> PressBodies() => _pressBodies ??= new Spares<PressZoomBody>(() => new PressZoomBody(this), ready: 2);

    private sealed class PressZoomBody(RevolvingCamera camera) : RoutineBody
    {
        private const int Start = 0, Holding = 1, Zooming = 2, Resting = 3, Done = 4;
        private int _step = Done;
        private float _startTime;
        private float _goal;
        private float _back;
        private TweenHandle _zoomOut;

        public PressZoomBody Begin()
        {
            _step = Start;
            _zoomOut = default;
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            var c = camera;
            switch (_step)
            {
                case Start:
                    _startTime = Time.time;
                    _goal = c._targetZoomRate - PressZoomOutAmount;
                    _step = Holding;
                    goto case Holding;
                case Holding:
                    if (Time.time - _startTime < PressHoldSeconds) return IsUserPressing || Stop();
                    if (!c._isUserZoomBackTweenEnded && MathF.Abs(c.ZoomRate - c._targetZoomRate) > ZoomBackTolerance) return Stop();
                    if (!IsUserPressing) return Stop();
                    if (c.Shooter is not null) c.Shooter.IsGuideLineOn = true;
                    if (DynamicZoom) return Stop();

                    // Close enough to rest: the old zoom-back gives way instead of fighting the new zoom-out.
                    c._zoomBackTween.Kill();
                    c._zoomBackTween = default;
                    c._isUserZoomBackTweenEnded = false;
                    c._isZoomOutStarted = true;
                    Actions.PlayerZoomOutStarted.Raise();
                    _zoomOut = Tweens.To(c._getZoom ??= c.GetZoomRate, c._setZoom ??= c.SetZoomRate, _goal, PressZoomOutSeconds).SetEase(Ease.Linear);
                    c._zoomOutTween = _zoomOut;
                    _step = Zooming;
                    goto case Zooming;
                case Zooming:
                    if (IsUserPressing && c.ZoomRate > _goal && _zoomOut.IsActive) return true;
                    bool ranToEnd = !_zoomOut.IsActive || c.ZoomRate <= _goal;
                    // One that ran out is back in the pool by now: it ran the whole time.
                    float ran = MathF.Min(_zoomOut.Tween?.Elapsed ?? PressZoomOutSeconds, PressZoomOutSeconds);
                    _back = ran > 0f ? ran / 2f : PressZoomBackDefaultSeconds;
                    _zoomOut.Kill();
                    _zoomOut = default;
                    c._zoomOutTween = default;
                    _step = Resting;
                    if (!ranToEnd) goto case Resting;
                    Current = WaitForSeconds.Of(PressZoomRestSeconds);
                    return true;
                case Resting:
                    _step = Done;
                    c._zoomBackTween = Tweens.To(c._getZoom!, c._setZoom!, c._targetZoomRate, _back)
                        .SetEase(Ease.OutCubic)
                        .OnComplete(c._onZoomBackDone ??= c.ZoomBackDone);
                    return false;
                default:
                    return false;
            }
        }

        private bool Stop()
        {
            _step = Done;
            return false;
        }
    }

    private float GetZoomRate() => ZoomRate;

    private void SetZoomRate(float v) => ZoomRate = v;

    private void ZoomBackDone()
    {
        _isUserZoomBackTweenEnded = true;
        _isZoomOutStarted = false;
        _zoomBackTween = default;
    }
}
