using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>
/// Shows the waiting save notice (restored, exported, imported, refused) on a card for a few
/// seconds of real time, so it reads the same while the game is paused.
/// </summary>
public sealed class SaveNoticeLabel : Behaviour
{
    public GameObject? card;
    public Label? label;
    public float showSeconds = 4f;

    private float _left;

    public bool IsShowing => _left > 0f;

    protected override void Start() => card?.SetActive(false);

    protected override void Update()
    {
        if (SaveNotice.Take() is { } text) Show(text);
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) card?.SetActive(false);
    }

    public void Show(string text)
    {
        if (label != null) label.text = text;
        card?.SetActive(true);
        _left = showSeconds;
    }
}
