namespace OrbitPop.Engine;

/// <summary>
/// Fluent settings for any tween. Extension methods so each returns the tween's own type
/// (a sequence stays a sequence): <c>t.DOMove(p, 1).SetEase(Ease.OutBack).SetDelay(0.2f)</c>.
/// Set them before the tween plays (or before adding it to a sequence).
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseType = ease;
        return t;
    }

    /// <summary>Seconds to wait before the first loop.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.DelaySeconds = Math.Max(0f, seconds);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times in total; -1 forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops < 0 && t.Parent != null)
        {
            Log.Warning($"{t.Describe()} plays inside a sequence and cannot loop forever; it plays once");
            loops = 1;
        }
        t.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        t.Loop = type;
        return t;
    }

    /// <summary>True: runs on real time, so it keeps going while the time scale is 0 (pause menus).</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        t.Unscaled = unscaledTime;
        return t;
    }

    /// <summary>The object the tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.TargetObject = target;
        return t;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        t.Relative = relative;
        return t;
    }

    /// <summary>Fires once, when the tween first plays (after its delay).</summary>
    public static T OnStart<T>(this T t, Action? callback) where T : Tween
    {
        t.StartCallback = callback;
        return t;
    }

    /// <summary>Fires after each frame's new value was set.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        t.UpdateCallback = callback;
        return t;
    }

    /// <summary>Fires at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.StepCompleteCallback = callback;
        return t;
    }

    /// <summary>Fires when the last loop ends (not when killed without completing).</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.CompleteCallback = callback;
        return t;
    }

    /// <summary>Fires when the tween dies, for any reason (completed, killed, target destroyed, fault).</summary>
    public static T OnKill<T>(this T t, Action? callback) where T : Tween
    {
        t.KillCallback = callback;
        return t;
    }
}
