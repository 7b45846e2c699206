using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.PowerUps;

/// <summary>
/// The count texts of the four power-ups. Each use takes one from its count; on the play screen a
/// count of 0 reads "+", inviting a purchase, while an information panel always shows the number.
/// </summary>
public sealed class PowerUpCountUIHandler : Behaviour
{
    public const string BuyHint = "+";

    public static PowerUpCountUIHandler? instance;

    public Label? freezeCountText;
    public Label? shrinkCountText;
    public Label? rainbowCountText;
    public Label? bombCountText;
    public bool isInInfoPanel;

    // Numbers as texts, made once: a refresh then allocates nothing.
    private static readonly string[] _numbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // By power-up value, made once so subscribing allocates nothing.
    private readonly Action[] _used;
    private readonly Action[] _changed;

    public PowerUpCountUIHandler()
    {
        _used = PowerUpCatalog.All.Select(t => (Action)(() => TakeOne(t))).ToArray();
        _changed = PowerUpCatalog.All.Select(t => (Action)(() => Refresh(t))).ToArray();
    }

    protected override void Awake()
    {
        if (instance is not { IsAlive: true }) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable()
    {
        foreach (var type in PowerUpCatalog.All)
        {
            PowerUpCatalog.UsedEvent(type).Subscribe(_used[(int)type]);
            PowerUpCatalog.CountChangedEvent(type).Subscribe(_changed[(int)type]);
        }
    }

    protected override void OnDisable()
    {
        foreach (var type in PowerUpCatalog.All)
        {
            PowerUpCatalog.UsedEvent(type).Unsubscribe(_used[(int)type]);
            PowerUpCatalog.CountChangedEvent(type).Unsubscribe(_changed[(int)type]);
        }
    }

    protected override void Start()
    {
        foreach (var type in PowerUpCatalog.All) Refresh(type);
    }

    private void TakeOne(PowerUpType type)
    {
        PowerUpCountHandler.Change(type, -1);
        Refresh(type);
    }

    public void Refresh(PowerUpType type)
    {
        var label = Text(type);
        if (label is null) return;
        label.text = CountText(PowerUpCatalog.Count(LoadedData.Data, type), isInInfoPanel);
    }

    /// <summary>What a count text reads.</summary>
    public static string CountText(int count, bool isInInfoPanel)
    {
        if (count <= 0 && !isInInfoPanel) return BuyHint;
        if (count >= 0 && count < _numbers.Length) return _numbers[count];
        return count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private Label? Text(PowerUpType type) => type switch
    {
        PowerUpType.Freeze => freezeCountText,
        PowerUpType.Rainbow => rainbowCountText,
        PowerUpType.Bomb => bombCountText,
        PowerUpType.Shrink => shrinkCountText,
        _ => null,
    };
}
