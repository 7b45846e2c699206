using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Bubble;

/// <summary>
/// The symbol drawn on a plain colour bubble, so colours can be told apart without seeing them.
/// It follows its bubble's sprite: shown when it is, one step above it, and as faded as it is.
/// </summary>
public sealed class ColorSymbol : Behaviour
{
    /// <summary>Read once per play scene; the setting changes between levels, not mid-shot.</summary>
    public static bool Enabled = true;

    public SpriteRenderer? Owner;

    /// <summary>
    /// Picks the symbol from the owner's sprite ("bubble_red" gives "symbol_red"), for bubbles that
    /// get their colour after they are made (the closing show's bonus bubbles).
    /// </summary>
    public bool FollowOwnerSprite;

    private SpriteRenderer? _own;
    private Sprite? _followed;

    protected override void Awake() => _own = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_own is null || Owner is null) return;
        if (FollowOwnerSprite && !ReferenceEquals(Owner.sprite, _followed))
        {
            _followed = Owner.sprite;
            _own.sprite = SymbolFor(_followed);
        }
        bool show = Enabled && Owner.enabled && Owner.sprite is not null && _own.sprite is not null;
        if (_own.enabled != show) _own.enabled = show;
        if (!show) return;
        _own.sortingOrder = Owner.sortingOrder + 1;
        var c = Owner.color;
        if (_own.color.a != c.a) _own.color = new Color(1, 1, 1, c.a);
    }

    private const string BubblePrefix = "bubble_";

    /// <summary>The symbol for a bubble sprite, or none for kinds that carry none (rainbow, bomb, ...).</summary>
    public static Sprite? SymbolFor(Sprite? bubble) =>
        bubble is not null && bubble.name.StartsWith(BubblePrefix, StringComparison.Ordinal)
        && SpriteLibrary.TryGet("symbol_" + bubble.name[BubblePrefix.Length..], out var symbol) ? symbol : null;

    /// <summary>Takes the player's setting for the scene being built.</summary>
    public static void LoadSetting() => Enabled = GameSettings.ColorSymbols;
}
