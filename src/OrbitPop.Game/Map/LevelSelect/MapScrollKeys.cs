using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// Desktop keys for the map: the arrows glide it (with the scroll view's inertia after release),
/// Page Up/Down move a screen, Home goes to the first level, End to the last.
/// </summary>
public sealed class MapScrollKeys : Behaviour
{
    /// <summary>Canvas units per second while an arrow is held.</summary>
    public float arrowSpeed = 1800f;
    /// <summary>Share of the view's height one page moves.</summary>
    public float pageShare = 0.8f;
    /// <summary>Real seconds of a page or end move.</summary>
    public float jumpSeconds = 0.35f;

    public ScrollRect? scrollRect;
    public GraphicRaycaster? graphicRaycaster;

    private TweenHandle _jump;
    private Func<float>? _getY;
    private Action<float>? _setY;

    protected override void Update()
    {
        if (scrollRect?.content is not { } content) return;
        // No keys while the map plays its own moves or a pop-up has it.
        if (graphicRaycaster is { enabled: false } || Time.timeScale == 0f) return;
        if (MapMovement.Instance is { IsScrollingToMaxLevel: true }) return;
        float view = MapLayout.ViewHeight(scrollRect.viewRect);
        float lowest = -(content.sizeDelta.Y - view);

        // Up shows what is above: the content moves down.
        if (Controls.Get(GameAction.NavigateUp)) Glide(-arrowSpeed);
        else if (Controls.Get(GameAction.NavigateDown)) Glide(arrowSpeed);

        float y = content.anchoredPosition.Y;
        if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetButtonDown(PadButton.LeftTrigger)) JumpTo(content, Math.Clamp(y - view * pageShare, lowest, 0f));
        else if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetButtonDown(PadButton.RightTrigger)) JumpTo(content, Math.Clamp(y + view * pageShare, lowest, 0f));
        else if (Input.GetKeyDown(KeyCode.Home)) JumpTo(content, 0f);
        else if (Input.GetKeyDown(KeyCode.End)) JumpTo(content, lowest);
    }

    private void Glide(float velocity)
    {
        _jump.Kill();
        scrollRect!.velocity = new System.Numerics.Vector2(0f, velocity);
    }

    private void JumpTo(RectTransform content, float y)
    {
        scrollRect!.StopMovement();
        _jump.Kill();
        _getY ??= () => content.anchoredPosition.Y;
        _setY ??= v => content.anchoredPosition = MapLayout.WithY(content.anchoredPosition, v);
        _jump = Tweens.To(_getY, _setY, y, jumpSeconds).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(content);
    }
}
