using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.PrizeWheel;

/// <summary>
/// The map's way into the wheel: the side button shows while today's spin is unused; the offer
/// carries the advert button; each showing of the wheel is a fresh one (new shuffle, one spin).
/// </summary>
public sealed class PrizeWheelOpener : Behaviour
{
    private const float CheckSeconds = 0.5f;   // real s between looks at the day

    public Transform? canvas;
    public Popup? offer;
    public GameObject? sideButton;
    public EarnedPrizePopupOpener? prizePopupOpener;

    private GameObject? _wheel;
    private float _nextCheck;

    public PrizeWheelManager? Wheel => _wheel is { } w && w.transform.IsAlive ? w.GetComponent<PrizeWheelManager>() : null;

    protected override void Update()
    {
        if (Time.unscaledTime < _nextCheck) return;
        _nextCheck = Time.unscaledTime + CheckSeconds;
        bool offered = PrizeWheelOffer.IsOfferedToday;
        if (sideButton is not null && sideButton.activeSelf != offered) sideButton.SetActive(offered);
    }

    public void OpenOffer()
    {
        if (offer is null || offer.IsOpen || !PrizeWheelOffer.IsOfferedToday) return;
        offer.Open();
    }

    public void OpenWheel()
    {
        if (_wheel is { } old && old.transform.IsAlive) Destroy(old);
        _wheel = Scenes.PrizeWheelMapWiring.WheelTemplate.Instantiate(canvas);
        var manager = _wheel.GetComponent<PrizeWheelManager>()!;
        manager.earnedPrizePopupOpener = prizePopupOpener;
        _wheel.GetComponent<Popup>()!.Open();
    }
}
