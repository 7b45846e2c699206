using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.PrizeWheel;

/// <summary>
/// The wheel pop-up: lays the shuffled prizes on the slots when it is made, spins once on its
/// first frame (real time: the pop-up stops game time), announces the prize and closes.
/// </summary>
public sealed class PrizeWheelManager : Behaviour
{
    public const float StartDelay = 1f;       // real s before the spin
    public const float AnnounceDelay = 0.5f;  // real s between the stop and the prize pop-up
    public static readonly Vector2 PrizeSize = new(130f, 130f);

    public Transform? items;
    public Transform? colors;
    public List<Prefab> prizeItems = new();
    public List<Transform> prizeItemTransforms = new();
    public Transform? itemParent;
    public Ease animationCurve = Ease.OutQuart;
    public EarnedPrizePopupOpener? earnedPrizePopupOpener;
    /// <summary>The sectors under <see cref="colors"/>, in slot order, tinted by their prize.</summary>
    public List<Image> sectorImages = new();
    public float duration = 5f;

    private readonly int _itemCount = 8;
    private readonly List<WheelItem> _wheelItems = new();

    public IReadOnlyList<WheelItem> WheelItems => _wheelItems;

    public int ItemCount => _itemCount;

    /// <summary>The item the spin lands on, once chosen.</summary>
    public WheelItem? Selected { get; private set; }

    public bool IsSpinning { get; private set; }

    protected override void Awake()
    {
        prizeItems = WheelMath.Shuffle(prizeItems, n => GameRandom.Range(0, n));
        for (int i = 0; i < prizeItemTransforms.Count && i < prizeItems.Count; i++)
        {
            var slot = prizeItemTransforms[i];
            var prize = prizeItems[i].Instantiate(slot);
            _wheelItems.Add(new WheelItem(prizeItems[i].Name, 1f / _itemCount, i, prize, prizeItems[i]));
            if (i < sectorImages.Count) sectorImages[i].color = Color.Lerp(_wheelItems[i].GetColor(), Color.white, 0.35f);
        }
    }

    protected override void Start() => SelectItemAndSpin();

    public void SelectItemAndSpin()
    {
        if (_wheelItems.Count == 0 || items is null) return;
        var chosen = _wheelItems[WheelMath.Choose(_wheelItems.Select(w => w.GetProbability()).ToList(), GameRandom.value)];
        Selected = chosen;
        float target = WheelMath.TargetAngle(chosen.GetIndex(), _itemCount);
        Log.Info($"selected item name:{chosen.GetName()} selected item index: {chosen.GetIndex()} target angle:{target}");
        float final = WheelMath.FinalAngle(target, duration);
        IsSpinning = true;
        var spin = Tweens.Sequence().AppendInterval(StartDelay)
            .Append(items.DOLocalRotate(final, duration, RotateMode.FastBeyond360).SetEase(animationCurve));
        if (colors is not null) spin.Join(colors.DOLocalRotate(final, duration, RotateMode.FastBeyond360).SetEase(animationCurve));
        spin.AppendInterval(AnnounceDelay)
            .AppendCallback(() =>
            {
                IsSpinning = false;
                ShowPrizePanelAndGiveReward(chosen);
                GetComponentInParent<Popup>()?.CloseWithoutChangingTimeScale();
            })
            .SetUpdate(true);
    }

    /// <summary>Opens the prize pop-up; the prize itself is granted by its claim button.</summary>
    public void ShowPrizePanelAndGiveReward(WheelItem item)
    {
        var text = item.PrizeText();
        if (item.GetPrizeObject()?.GetComponent<RectTransform>() is { } rt) rt.sizeDelta = PrizeSize;
        Log.Info($"button sprite: {item.GetButtonSprite()?.name} background sprite: {item.GetBackgroundSprite()?.name}");
        earnedPrizePopupOpener?.OpenPanel(item, text);
    }
}
