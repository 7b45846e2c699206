using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>
/// The notice by a locked power-up's button, "Unlocks at level N": it fades in, holds and fades
/// out on real time (a press may come while game time is slowed), then hides itself.
/// </summary>
public sealed class PowerUpNotUnlockedPanel : Behaviour
{
    public const string TextPrefix = "Unlocks at level ";
    public const float FadeSeconds = 0.4f;   // real s, in and out
    public const float HoldSeconds = 1f;     // real s

    public Image? _image;
    public float _initAlpha;
    public Label? _text;
    public PowerUpType powerUpType;

    private TweenHandle _show;

    protected override void Awake()
    {
        if (_image is not null)
        {
            _initAlpha = _image.color.a;
            _image.color = _image.color with { a = 0f };
        }
        if (_text is not null)
        {
            var theme = ThemeUtility.GetThemeFromLevelNumber(LoadedData.Data?.currentLevel ?? 1);
            _text.color = ThemeUtility.GetColoredTextColorFromTheme(theme) with { a = 0f };
            _text.text = TextPrefix + PowerUpCatalog.UnlockLevel(powerUpType).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the notice once through; a second press starts it again.</summary>
    public void Show()
    {
        gameObject.SetActive(true);
        _show.Kill();
        var image = _image;
        var text = _text;
        var sequence = Tweens.Sequence();
        if (image is not null)
        {
            image.color = image.color with { a = 0f };
            sequence.Insert(0f, image.DOFade(_initAlpha, FadeSeconds));
            sequence.Insert(FadeSeconds + HoldSeconds, image.DOFade(0f, FadeSeconds));
        }
        if (text is not null)
        {
            text.color = text.color with { a = 0f };
            sequence.Insert(0f, text.DOFade(1f, FadeSeconds));
            sequence.Insert(FadeSeconds + HoldSeconds, text.DOFade(0f, FadeSeconds));
        }
        sequence.OnComplete(() =>
        {
            if (IsAlive) gameObject.SetActive(false);
        });
        sequence.SetUpdate(true);
        _show = sequence;
    }

    /// <summary>Real seconds from showing to hiding.</summary>
    public static float ShownSeconds => FadeSeconds * 2 + HoldSeconds;
}
