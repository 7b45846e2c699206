using System.Collections;
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Shooter;

public sealed partial class RevolvingCamera
{
    // The second finger never plays.
    private const int IgnoredFingerId = 1;

    // Desktop: right click swaps.
    private const int SwapMouseButton = 1;

    /// <summary>Screen pixels: where the current press began.</summary>
    public Vector2 touchStart;

    /// <summary>Screen pixels: where the finger was last seen moving.</summary>
    public Vector2 touchEnd;

    /// <summary>This press may still swap.</summary>
    public bool isSwapValid;

    /// <summary>This press touched the user interface: it neither fires, swaps nor cancels.</summary>
    public bool isUIClicked;

    private static PressIndicatorManager? Indicator => PressIndicatorManager.Instance;

    /// <summary>True when the points are at least <paramref name="minDistance"/> apart and the move is more sideways than up or down.</summary>
    public static bool DetectSwipeHorizontal(Vector2 startPos, Vector2 endPos, float minDistance)
    {
        var d = endPos - startPos;
        return d.Length() >= minDistance && MathF.Abs(d.X) > MathF.Abs(d.Y);
    }

    /// <summary>True when the points are at least <paramref name="minDistance"/> apart and the move is more up or down than sideways.</summary>
    public static bool DetectSwipeVertical(Vector2 startPos, Vector2 endPos, float minDistance)
    {
        var d = endPos - startPos;
        return d.Length() >= minDistance && MathF.Abs(d.Y) > MathF.Abs(d.X);
    }

    /// <summary>The touch routine: turns presses, holds, swipes and releases into aim, fire, swap and cancel. Once per frame.</summary>
    public IEnumerator ManageTouchInput()
    {
        IsUserPressing = false;
        while (true)
        {
            if (Shooter is null || IsLevelFinished || !Shooter.HasBubbleToShoot || !IsTouchAllowed)
            {
                EndPress();
                yield return null;
                continue;
            }
            var input = Runtime.Current.Input;
            for (int i = 0; i < input.touchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.fingerId == IgnoredFingerId) continue;
                HandleTouch(touch);
            }
            HandleSwapClick(input);
            yield return null;
        }
    }

    private void HandleTouch(Touch touch)
    {
        var position = touch.position;
        if (touch.phase == TouchPhase.Began)
        {
            isUIClicked = false;
            IsShotCancelled = false;
            IsUserPressing = true;
            touchStart = touchEnd = position;
            isSwapValid = true;
            IsSwap = false;
        }
        else if (touch.phase == TouchPhase.Canceled)
        {
            IsUserPressing = false;
            IsShotCancelled = true;
            EndPress();
        }

        // A press that began on the interface belongs to it even once dragged off.
        if (EventSystem.IsPointerOverUI(touch.fingerId) || EventSystem.IsTouchOwnedByUI(touch.fingerId)) isUIClicked = true;

        if (isUIClicked || IsShotCancelled)
        {
            if (IsUserPressing && IsShotCancelled)
            {
                Indicator?.SpawnCancel(position);
                Actions.ShootCancelled.Raise();
            }
            // Clearing the press here reports a cancel once; nothing more until a new press.
            EndPress();
            return;
        }

        if (IsSwap && isSwapValid)
        {
            IsUserPressing = false;
            isSwapValid = false;
            if (Shooter is not null) Shooter.IsGuideLineOn = false;
            Actions.UserTouchEnded.Raise();
            Indicator?.SpawnSwap(position);
            Indicator?.DisableIndicator();
            Actions.BubbleSwapStarted.Raise();
            return;
        }

        switch (touch.phase)
        {
            case TouchPhase.Began:
                PlayerPressZoomOut();
                break;
            case TouchPhase.Moved:
                touchEnd = position;
                Indicator?.AdjustIndicator(position);
                float distance = PressIndicatorManager.SwipeDistance;
                bool sideways = DetectSwipeHorizontal(touchStart, touchEnd, distance);
                // Once the guide line shows, sideways cancels; before it, any swipe swaps.
                if (Shooter?.IsGuideLineOn == true) IsShotCancelled = sideways;
                else IsSwap = sideways;
                if (DetectSwipeVertical(touchStart, touchEnd, distance)) IsSwap = true;
                break;
            case TouchPhase.Ended:
                // Only a live press fires: one that has swapped (even if the finger came back before
                // lifting) or was ended by a block (touch forbidden, no bubble) fires nothing.
                if (IsSwap || !IsUserPressing) break;
                EndPress();
                Shooter?.DoShoot();
                break;
        }
    }

    // Desktop: a right click is a swap. During a left press it turns that press into the swap,
    // so the swap happens once and the release fires nothing.
    private void HandleSwapClick(InputState input)
    {
        if (!input.GetMouseButtonDown(SwapMouseButton)) return;
        if (EventSystem.IsPointerOverUI(-1)) return;
        if (IsUserPressing)
        {
            if (isSwapValid && !isUIClicked) IsSwap = true;
            return;
        }
        Indicator?.SpawnSwap(input.mousePosition);
        Actions.BubbleSwapStarted.Raise();
    }

    // Ends the press without firing: guide line off, the indicator hidden.
    private void EndPress()
    {
        if (Shooter is not null) Shooter.IsGuideLineOn = false;
        Actions.UserTouchEnded.Raise();
        Indicator?.DisableIndicator();
        IsUserPressing = false;
    }
}
