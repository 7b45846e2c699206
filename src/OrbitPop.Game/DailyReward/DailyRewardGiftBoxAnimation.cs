using System.Collections;
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.DailyReward;

/// <summary>
/// The gift box on the pop-up: it hops while today's reward waits, and bursts open on a claim:
/// it grows with its shine, shakes, then gives way to the coins it held.
/// </summary>
public sealed class DailyRewardGiftBoxAnimation : Behaviour
{
    public float jumpHeight = 40f;      // canvas units
    public float jumpDuration = 0.5f;   // s each way
    public Transform? radialShine;
    /// <summary>Shown when the box has opened (the coins and the amount).</summary>
    public GameObject? reward;
    public Button? button;

    private TweenHandle _jumpTween;
    private float _originalY;
    private bool _isOpened;

    public bool IsOpened => _isOpened;

    protected override void Start()
    {
        _originalY = transform.localPosition.Y;
        StartRoutine(JumpLater());
    }

    private IEnumerator JumpLater()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        if (_isOpened) yield break;
        var jump = Tweens.Sequence().SetUpdate(true).SetLoops(-1, LoopType.Restart).SetTarget(this);
        jump.Append(transform.DOLocalMoveY(_originalY + jumpHeight, jumpDuration).SetEase(Ease.OutQuart));
        jump.Append(transform.DOLocalMoveY(_originalY, jumpDuration).SetEase(Ease.InQuart));
        _jumpTween = jump;
    }

    /// <summary>Shows the box closed again (a new day to claim) or already open (today claimed).</summary>
    public void ShowClaimed(bool claimed)
    {
        _jumpTween.Kill();
        _jumpTween = default;
        _isOpened = claimed;
        gameObject.SetActive(!claimed);
        reward?.SetActive(claimed);
        if (claimed) return;
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;
        if (radialShine is not null) radialShine.localScale = Vector3.One;
        if (button is not null) button.interactable = true;
        if (isActiveAndEnabled && _originalY != 0f) transform.localPosition = transform.localPosition with { Y = _originalY };
    }

    public void OpenBox()
    {
        if (_isOpened) return;
        _isOpened = true;
        _jumpTween.Kill();
        _jumpTween = default;
        if (button is not null) button.interactable = false;
        var open = Tweens.Sequence().SetUpdate(true).SetTarget(this);
        open.Append(transform.DOLocalMoveY(_originalY + 60f, 0.5f).SetEase(Ease.OutQuart));
        open.Join(transform.DOScale(new Vector3(1.5f, 1.5f, 1f), 0.5f).SetEase(Ease.OutQuart));
        if (radialShine is not null) open.Join(radialShine.DOScale(new Vector3(2f, 2f, 1f), 0.5f));
        open.Append(transform.DOShakeRotation(0.75f, 10f, 25, 50f).SetEase(Ease.InSine));
        open.OnComplete(() =>
        {
            Log.Info("giftbox anim finished");
            reward?.SetActive(true);
            if (reward is not null)
            {
                reward.transform.localScale = Vector3.Zero;
                reward.transform.DOScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
            }
            gameObject.SetActive(false);
        });
    }
}
