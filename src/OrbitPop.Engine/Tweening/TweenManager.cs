namespace OrbitPop.Engine;

/// <summary>
/// Runs the tweens of a run, on game time or real time, once per frame after the routines.
/// Tweens made before the tween step of a frame play that frame; tweens made inside tween
/// callbacks join from the next frame. Killed tweens leave the list after the pass, so killing
/// or creating tweens from callbacks is safe. No allocation in a steady frame.
/// </summary>
public sealed partial class TweenManager
{
    private readonly List<Tween> _tweens = new(64);
    private bool _updating;

    internal TweenManager(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    /// <summary>Live top-level tweens (tweens inside sequences count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int n = _tweens.Count; // ones added during the pass wait for the next frame
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.Parent != null) continue;
                try
                {
                    t.Advance(t.Unscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    t.Fault(ex);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    /// <summary>Kills every tween (with <paramref name="complete"/>, each first jumps to its end). Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        // Index loop over the count at call time: completions may start new tweens, which survive.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.TargetObject, target)) continue;
            // A nested tween cannot complete on its own; it just stops and its sequence carries on.
            t.Kill(complete && t.Parent == null);
            killed++;
        }
        return killed;
    }

    /// <summary>Live tweens with this target (top level or nested).</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && ReferenceEquals(_tweens[i].TargetObject, target)) return true;
        return false;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            // Nested tweens stay listed (so Kill(target) finds them) but only their sequence plays them.
            var t = _tweens[i];
            if (t.IsActive) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
