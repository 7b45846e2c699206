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
    private SpriteRenderer? _own;

    protected override void Awake() => _own = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_own is null || Owner is null) return;
        bool show = Enabled && Owner.enabled && Owner.sprite is not null;
        if (_own.enabled != show) _own.enabled = show;
        if (!show) return;
        _own.sortingOrder = Owner.sortingOrder + 1;
        var c = Owner.color;
        if (_own.color.a != c.a) _own.color = new Color(1, 1, 1, c.a);
    }

    /// <summary>Takes the player's setting for the scene being built.</summary>
    public static void LoadSetting() => Enabled = GameSettings.ColorSymbols;
}
