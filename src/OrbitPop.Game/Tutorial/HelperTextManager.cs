using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Tutorial;

/// <summary>The tutorial's guide text: fades in and out, and pulses while it waits. All on real time, so it runs while the game is frozen.</summary>
public sealed class HelperTextManager : Behaviour
{
    public Label? textMesh;
    public TweenHandle currentTween;
    public float tweenLength = 0.5f;   // s

    protected override void Awake()
    {
        textMesh ??= GetComponent<Label>();
        SetAlpha(0f);
    }

    public void setText(string text)
    {
        if (textMesh is not null) textMesh.text = text;
    }

    public void appear() => Fade(1f, tweenLength, pulse: false);

    public void disappear() => Fade(0f, tweenLength, pulse: false);

    /// <summary>Fades in over <paramref name="duration"/>, then pulses until the next call.</summary>
    public void appear(float duration) => Fade(1f, duration, pulse: true);

    public void disappear(float duration) => Fade(0f, duration, pulse: false);

    public void idleAnimate(float endScale, float duration)
    {
        Stop();
        currentTween = Pulse(endScale, duration);
    }

    private void Fade(float alpha, float duration, bool pulse)
    {
        Stop();
        if (textMesh is null) return;
        var fade = textMesh.DOFade(alpha, duration).SetUpdate(true);
        if (pulse) fade.OnComplete(() => currentTween = Pulse(1.2f, 1f));
        currentTween = fade;
    }

    private Tweener<Vector3> Pulse(float endScale, float duration) =>
        transform.DOScale(new Vector3(endScale, endScale, 1f), duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true)
            .OnComplete(() => transform.localScale = Vector3.One);

    // Every call first ends the running animation, completing it, and puts the scale back.
    private void Stop()
    {
        var running = currentTween;
        currentTween = default;
        if (running is { IsActive: true }) running.Kill(complete: true);
        transform.localScale = Vector3.One;
    }

    private void SetAlpha(float a)
    {
        if (textMesh is not null) textMesh.color = textMesh.color with { a = a };
    }

    public float Alpha => textMesh?.color.a ?? 0f;
}
