namespace OrbitPop.Engine;

/// <summary>
/// A tween kept past the frame it was made in. Dead tweens go back to the pool and come out again
/// as other tweens, so a plain reference could stop or read somebody else's tween; the handle
/// remembers which life of the object it was given and, once that life is over, reads as a dead
/// tween and does nothing. The default handle is a dead tween too.
/// </summary>
#pragma warning disable CA1815 // a handle is asked about its tween, never compared
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    public TweenHandle(Tween? tween)
    {
        _tween = tween;
        _generation = tween?.Generation ?? 0;
    }

    public static implicit operator TweenHandle(Tween? tween) => new(tween);

    /// <summary>The tween this handle was given, while it is that tween (alive or just killed); otherwise null.</summary>
    public Tween? Tween => _tween is { } t && t.Generation == _generation ? t : null;

    /// <summary>Never given a tween (or cleared with <c>default</c>), which a tween that died is not.</summary>
    public bool IsEmpty => _tween is null;

    /// <inheritdoc cref="Engine.Tween.IsActive"/>
    public bool IsActive => Tween?.IsActive == true;

    /// <inheritdoc cref="Engine.Tween.IsPlaying"/>
    public bool IsPlaying => Tween?.IsPlaying == true;

    /// <inheritdoc cref="Engine.Tween.Kill"/>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    /// <inheritdoc cref="Engine.Tween.Complete"/>
    public void Complete() => Tween?.Complete();

    public void Pause() => Tween?.Pause();

    public void Play() => Tween?.Play();

    public void Restart() => Tween?.Restart();
}
