using System.Collections;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>Homing moves: a straight flight towards a target that may itself be moving.</summary>
public sealed class CustomTweener : Behaviour
{
    public static CustomTweener? instance;

    protected override void Awake()
    {
        if (instance is null || !instance.IsAlive) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Moves <paramref name="from"/> towards <paramref name="to"/>'s current position over
    /// <paramref name="duration"/> seconds, then calls <paramref name="callback"/>. The callback
    /// always runs, also when either end is missing or the move fails.
    /// </summary>
    public void MoveToTransform(Transform? from, Transform? to, float duration, Action callback)
    {
        if (from is null || to is null || !from.IsAlive || !to.IsAlive)
        {
            callback();
            return;
        }
        StartRoutine(MoveToTransformRoutine(from, to, duration, callback));
    }

    /// <summary>The homing move as a routine, for a caller that runs it on itself.</summary>
    public static IEnumerator MoveToTransformRoutine(Transform from, Transform to, float duration, Action callback)
    {
        var start = from.position;
        var target = to.position;
        float elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.deltaTime;
            try
            {
                if (!from.IsAlive) throw new InvalidOperationException("the moving object is gone");
                // A target that went away mid-flight is flown to where it was last seen.
                if (to.IsAlive) target = to.position;
                float f = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
                from.position = Vector3.Lerp(start, target, f);
            }
            catch (Exception e)
            {
                Log.Error("homing move failed: " + e.Message);
                callback();
                yield break;
            }
            if (elapsed >= duration) break;
        }
        callback();
    }
}
