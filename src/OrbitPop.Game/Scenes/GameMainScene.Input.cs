using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Content;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Scenes;

/// <summary>
/// The play scene's input rig: the revolving camera (which also runs the touch routine) on the
/// shooter's object, the press indicator with its floating swap and cancel icons, the tutorial's
/// hand cursor, and, when asked for, the autoplay bot.
/// </summary>
public static class GameMainInputWiring
{
    // ---- tuning, all in one place ----

    // Camera. The view turns with the shooter, so the shooter always sits below the cluster on the
    // portrait screen: 6.2 of the 8 units of half-height puts it about a ninth of the way up, clear of
    // the power-up bar, with most of the view left for the cluster.
    private const bool CameraTurnsWithShooter = true;
    private const float DefaultCameraSize = 8f;               // world units: half the view's height at zoom rate 1
    private const float CameraBubbleDistanceWithNoZoom = 6.2f;   // world units: shooter to the view's centre at zoom rate 1
    private const float DynamicZoomStartMagnitude = 7f;       // world units: orbits smaller than this use the standing camera
    private const float CameraMaxSpeedForAbruptChanges = 1f;  // world units per second

    // Framing: on the first frame the two camera values above are fitted to the level's cluster, so
    // at rest it stands whole between the HUD band and the shooter, whichever way the view turns.
    // The shooter sits no lower than it does with the values above: 1.8 of 16 units from the bottom.
    private const float ShooterBand = (DefaultCameraSize - CameraBubbleDistanceWithNoZoom) / (2f * DefaultCameraSize);
    private const float FramingTopMargin = 1f;                // world units under the HUD band
    private const float FramingSideMargin = 1f;               // world units inside the view's sides

    // Press indicator, in canvas units of the 1080 x 1920 reference. The knob-to-cancel-target
    // distance is the swipe threshold: 110 px on a full-size view, about a finger's width.
    private const float IndicatorBaseSize = 220f;
    private const float IndicatorKnobSize = 90f;
    private const float IndicatorTargetSize = 80f;
    private const float IndicatorTargetDistance = 110f;
    private const float IconSize = 120f;
    private const float ReferenceHeight = 1920f;              // canvas units of the view's height
    private const float CursorSize = 160f;
    private const int IndicatorCanvasSortingOrder = 40;       // over the play field, under pop-ups

    // The tutorial hand: it leans 12 canvas units sideways as it presses, over 0.08 s.
    private const float CursorMoveAmount = 12f;               // canvas units
    private const float CursorTweenSpeed = 0.08f;             // s
    private const float CursorDownScale = 0.8f;

    /// <summary>Play the level with the autoplay bot (the command line's --autoplay). Set before the scene loads.</summary>
    public static bool AutoplayEnabled;

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Rig(RevolvingCamera Camera, PressIndicatorManager Indicator, CursorHandler Cursor, Autoplay? Autoplay);

    /// <summary>
    /// Adds the input rig. Call after the shooter's own components are on <paramref name="shooterObject"/>,
    /// so the camera's first frame follows the shooter's first placement.
    /// </summary>
    /// <param name="link">The shooter link; the default adapter over the shooter on the object when null.</param>
    /// <param name="autoplay">Add the bot; <see cref="AutoplayEnabled"/> when null.</param>
    public static Rig Add(GameObject shooterObject, Camera camera, IShooterLink? link = null, bool? autoplay = null)
    {
        GameSprites.EnsureLoaded();
        camera.orthographicSize = DefaultCameraSize;

        var revolving = new RevolvingCamera
        {
            Camera = camera,
            Shooter = link,
            CameraBubbleDistanceWithNoZoom = CameraBubbleDistanceWithNoZoom,
            TurnWithShooter = CameraTurnsWithShooter,
            Framing = new ViewFraming(GameMainLevelEndWiring.HudBandHeight / ReferenceHeight, ShooterBand,
                FramingTopMargin, FramingSideMargin, Core.Parameters.BubbleRadius),
            dynamicZoomStartMagnitude = DynamicZoomStartMagnitude,
            CameraMaxSpeedForAbruptChanges = CameraMaxSpeedForAbruptChanges,
        };
        shooterObject.AddComponent(revolving);
        shooterObject.AddComponent(new KeyFinger { Camera = revolving });

        var (indicator, cursor) = BuildIndicatorCanvas();

        Autoplay? bot = null;
        if (autoplay ?? AutoplayEnabled)
        {
            bot = new Autoplay { Shooter = revolving.Shooter };
            new GameObject("Autoplay").AddComponent(bot);
        }
        return new Rig(revolving, indicator, cursor, bot);
    }

    // A canvas without a raycaster: the indicator and icons never count as interface under a finger.
    private static (PressIndicatorManager, CursorHandler) BuildIndicatorCanvas()
    {
        var canvasObject = new GameObject("Press Indicator Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = IndicatorCanvasSortingOrder;

        var pressIndicator = Element("Press Indicator", canvasObject.transform, IndicatorBaseSize, "particle_ring", new Color(1, 1, 1, 0.6f));
        var move = Element("Move Indicator", pressIndicator.transform, IndicatorKnobSize, "particle_dot", Color.white);
        var cancel = Element("Cancel Indicator", pressIndicator.transform, IndicatorTargetSize, "icon_cancel", Color.white);
        cancel.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-IndicatorTargetDistance, 0f);
        Gauge(cancel.transform);
        var swap = Element("Swap Indicator", pressIndicator.transform, IndicatorTargetSize, "icon_swap", Color.white);
        swap.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, IndicatorTargetDistance);
        Gauge(swap.transform);
        // The knob draws over the targets.
        move.transform.SetAsLastSibling();
        pressIndicator.SetActive(false);
        move.SetActive(false);

        var manager = canvasObject.AddComponent<PressIndicatorManager>();
        manager.pressIndicator = pressIndicator;
        manager.moveIndicator = move;
        manager.cancelIndicator = cancel;
        manager.swapIndicator = swap;
        manager.canvas = canvasObject;
        manager.SwapIconTemplate = SwapIcon;
        manager.CancelIconTemplate = CancelIcon;

        var cursorObject = Element("Tutorial Cursor", canvasObject.transform, CursorSize, "hand_cursor", Color.white);
        var click = Element("Click Effect", cursorObject.transform, CursorSize * 0.6f, "particle_ring", Color.white);
        click.transform.SetAsFirstSibling();
        click.SetActive(false);
        // Hidden until the tutorial grows it.
        cursorObject.transform.localScale = Vector3.Zero;
        var cursor = cursorObject.AddComponent<CursorHandler>();
        cursor.clickEffect = click;
        cursor.moveAmount = CursorMoveAmount;
        cursor.tweenSpeed = CursorTweenSpeed;
        cursor.cursorDownScale = CursorDownScale;
        return (manager, cursor);
    }

    private static readonly Prefab SwapIcon = new("Swap Icon", go =>
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(IconSize, IconSize);
        Element("Ring", go.transform, IconSize, "particle_ring", Color.white);
        Element("Arrows", go.transform, IconSize * 0.75f, "icon_swap", Color.white);
    });

    private static readonly Prefab CancelIcon = new("Cancel Icon", go =>
    {
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(IconSize, IconSize);
        AddImage(go, "icon_cancel", Color.white);
    });

    // A fill gauge over a target; the indicator's first child of the target.
    private static void Gauge(Transform target)
    {
        var gauge = Element("Progress", target, IndicatorTargetSize * 1.3f, "particle_ring", Color.white);
        gauge.transform.SetAsFirstSibling();
        var image = gauge.GetComponent<Image>()!;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0f;
    }

    private static GameObject Element(string name, Transform parent, float size, string sprite, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(size, size);
        AddImage(go, sprite, color);
        return go;
    }

    private static void AddImage(GameObject go, string sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.sprite = GameSprites.Get(sprite);
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
    }
}
