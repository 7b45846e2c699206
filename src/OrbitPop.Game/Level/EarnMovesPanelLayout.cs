using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Level;

/// <summary>
/// Lays the earn-moves panel out for what it offers. The coin button hides itself when the player
/// cannot pay; the panel then shrinks around its title and says what more moves would cost, rather
/// than showing a card that is mostly blank.
/// </summary>
public sealed class EarnMovesPanelLayout : Behaviour
{
    /// <summary>One arrangement of the panel (canvas units from its centre).</summary>
    public readonly record struct Arrangement(float Height, float TitleY, float TextY, string Text);

    public RectTransform? panel;
    public RectTransform? headline;
    public RectTransform? closeButton;
    public RectTransform? title;
    public Label? offerText;
    public GameObject? coinButton;
    /// <summary>The price shown in place of the button (icon and number), when it is gone.</summary>
    public GameObject? priceNote;
    public float priceNoteGap = 120f;
    public float closeInset = 60f;

    public Arrangement withButton;
    public Arrangement withoutButton;

    private bool? _laidOutWithButton;

    protected override void OnEnable() => _laidOutWithButton = null;

    // Every frame while open: the button decides on its own when it is shown.
    protected override void LateUpdate()
    {
        bool hasButton = coinButton is not null && coinButton.activeSelf;
        if (_laidOutWithButton == hasButton) return;
        _laidOutWithButton = hasButton;
        Apply(hasButton ? withButton : withoutButton);
        priceNote?.SetActive(!hasButton);
    }

    private void Apply(Arrangement a)
    {
        if (panel is not null) panel.sizeDelta = panel.sizeDelta with { Y = a.Height };
        if (headline is not null) headline.anchoredPosition = headline.anchoredPosition with { Y = a.Height / 2f };
        if (closeButton is not null)
            closeButton.anchoredPosition = new Vector2(panel is null ? closeButton.anchoredPosition.X : panel.sizeDelta.X / 2f - closeInset,
                a.Height / 2f - closeInset * 2f / 3f);
        if (title is not null) title.anchoredPosition = title.anchoredPosition with { Y = a.TitleY };
        if (offerText is not null)
        {
            offerText.text = a.Text;
            if (offerText.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = rt.anchoredPosition with { Y = a.TextY };
        }
        if (priceNote?.GetComponent<RectTransform>() is { } note) note.anchoredPosition = note.anchoredPosition with { Y = a.TextY - priceNoteGap };
    }
}
