using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// A soft dark plate behind a text that animates on its own (praise words, the popped count): it
/// follows the text's place, scale, visibility and fade, so light text reads over bright bubbles.
/// Sits on a sibling drawn before the text.
/// </summary>
public sealed class LabelHalo : Behaviour
{
    public Label? label;
    public Image? image;

    /// <summary>The plate's alpha while the text is fully shown.</summary>
    public float maxAlpha = 0.5f;

    /// <summary>The plate's width per character and its padding, both in font sizes: it hugs the text.</summary>
    public float widthPerCharacter = 0.55f;
    public float padding = 1.4f;

    private RectTransform? _rect;
    private string? _sizedFor;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        _rect = GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (label is null || image is null) return;
        bool shown = label.enabled && label.gameObject.activeInHierarchy && label.text.Length > 0;
        image.enabled = shown;
        if (!shown) return;
        var t = label.transform;
        transform.localPosition = t.localPosition;
        transform.localScale = t.localScale;
        if (_rect is not null && !ReferenceEquals(_sizedFor, label.text))
        {
            _sizedFor = label.text;
            _rect.sizeDelta = _rect.sizeDelta with { X = label.fontSize * (label.text.Length * widthPerCharacter + padding) };
        }
        image.color = image.color.WithAlpha(maxAlpha * Math.Clamp(label.color.a, 0f, 1f));
    }
}
