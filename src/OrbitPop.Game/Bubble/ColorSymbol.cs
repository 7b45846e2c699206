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

    // Followed by the updater in one loop after all updates: a LateUpdate of each of hundreds of
    // symbols cost more than the following.
    protected override void OnEnable()
    {
        ColorSymbolUpdater.Ensure();
        ColorSymbolUpdater.Add(this);
    }

    protected override void OnDisable() => ColorSymbolUpdater.Remove(this);

    /// <summary>Place in the updater's list, or -1.</summary>
    internal int UpdaterIndex = -1;

    internal void Follow()
    {
        if (!receivesFrameCalls || _own is null || Owner is null) return;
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

/// <summary>Makes every enabled colour symbol follow its bubble's sprite, after all updates of a frame.</summary>
public sealed class ColorSymbolUpdater : Behaviour
{
    public const string ObjectName = "Color Symbol Updater";

    private static ColorSymbolUpdater? _instance;
    // Sized for the largest built-in level, so enabling symbols mid-play does not grow it.
    private readonly List<ColorSymbol> _symbols = new(1024);

    /// <summary>Makes the scene's updater if it has none yet.</summary>
    public static void Ensure()
    {
        if (_instance is { IsAlive: true }) return;
        _instance = new GameObject(ObjectName).AddComponent<ColorSymbolUpdater>();
    }

    internal static void Add(ColorSymbol symbol)
    {
        if (symbol.UpdaterIndex >= 0 || _instance is not { IsAlive: true } updater) return;
        symbol.UpdaterIndex = updater._symbols.Count;
        updater._symbols.Add(symbol);
    }

    internal static void Remove(ColorSymbol symbol)
    {
        int i = symbol.UpdaterIndex;
        symbol.UpdaterIndex = -1;
        if (i < 0 || _instance is not { IsAlive: true } updater || i >= updater._symbols.Count || !ReferenceEquals(updater._symbols[i], symbol)) return;
        // The last one takes the place (order does not matter: each symbol follows its own bubble).
        var list = updater._symbols;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        if (ReferenceEquals(last, symbol)) return;
        list[i] = last;
        last.UpdaterIndex = i;
    }

    public static void ResetStatics() => _instance = null;

    protected override void LateUpdate()
    {
        var list = _symbols;
        for (int i = 0; i < list.Count; i++) list[i].Follow();
    }

    protected override void OnDestroy()
    {
        foreach (var symbol in _symbols) symbol.UpdaterIndex = -1;
        _symbols.Clear();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
