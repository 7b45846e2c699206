using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>
/// The map's start-up scroll: once the buttons exist (and each time the cached map is shown
/// again) the highest level, or the one before it while an unlock is due, comes to rest low on
/// the screen. Raises <see cref="Actions.ScrolledToMaxLevel"/>.
/// </summary>
public sealed class AdjustScrollToCenterMaxLevel : Behaviour
{
    public static AdjustScrollToCenterMaxLevel? Instance;

    public float height;
    public int targetLevel;
    public RectTransform? rectTransform;
    public bool isScrolling;
    public MapMovement? mapMovement;
    /// <summary>The view the map scrolls in.</summary>
    public RectTransform? view;
    public ScrollRect? scrollRect;

    private bool _isSet;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        rectTransform ??= GetComponent<RectTransform>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Actions.AllButtonsCreated.Subscribe(OnButtonsCreated);

    protected override void OnDisable() => Actions.AllButtonsCreated.Unsubscribe(OnButtonsCreated);

    protected override void Update()
    {
        if (!_isSet && rectTransform is not null) rectTransform.anchoredPosition = MapLayout.WithY(rectTransform.anchoredPosition, 0f);
    }

    private void OnButtonsCreated() => Rerun();

    /// <summary>Runs the start-up scroll again (the cached map shown once more).</summary>
    public void Rerun()
    {
        if (!isActiveAndEnabled) return;
        StartRoutine(ScrollAfterAFrame());
    }

    private IEnumerator ScrollAfterAFrame()
    {
        yield return null;
        isScrolling = true;
        height = MapLayout.ViewHeight(view);
        var data = LoadedData.Data;
        int max = data?.maxLevel ?? 1;
        scrollRect?.StopMovement();
        if (max > 3 && rectTransform is not null)
        {
            targetLevel = MapMovement.IsMapMovementNeeded ? max - 1 : max;
            var slot = transform.Find(targetLevel + CreateButtons.WrapperSuffix)?.gameObject.GetComponent<RectTransform>();
            if (slot is not null)
            {
                Log.Info(slot.gameObject.name);
                rectTransform.anchoredPosition = MapLayout.WithY(rectTransform.anchoredPosition, MapLayout.ContentYForSlot(slot, height));
            }
        }
        _isSet = true;
        // What follows (the unlock animation) is for the player's eyes: not behind the transition's sheet.
        while (SceneLoadManager.Instance is { IsCovering: true }) yield return null;
        isScrolling = false;
        Actions.ScrolledToMaxLevel.Raise();
    }
}
