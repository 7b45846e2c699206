using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>A points text that fades out once and goes away.</summary>
public sealed class PointTextHandler : Behaviour
{
    private const float FadeSeconds = 1f;

    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void Start()
    {
        if (text is null) return;
        var go = gameObject;
        text.DOFade(0f, FadeSeconds).OnComplete(() => go.SetActive(false));
    }
}
