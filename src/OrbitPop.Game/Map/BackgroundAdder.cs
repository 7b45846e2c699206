using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>
/// The dimming background behind overlays (sign-in spinner, loading spinner, pop-ups): a dark
/// sheet over the whole "Canvas" that fades in on real time and goes with the scene.
/// </summary>
public sealed class BackgroundAdder : Behaviour
{
    public const string CanvasName = "Canvas";
    public const string BackgroundName = "PopupBackground";

    /// <summary>Real seconds of the fade in.</summary>
    public const float FadeInSeconds = 0.4f;

    public static readonly Color DefaultColor = new(10f / 255f, 10f / 255f, 10f / 255f, 0.6f);

    public Color backgroundColor = DefaultColor;

    private GameObject? _background;

    public GameObject? Background => _background is { } b && b.transform.IsAlive ? b : null;

    /// <summary>Puts the dim in front of everything on the canvas named "Canvas".</summary>
    public void AddBackground()
    {
        RemoveBackground();
        var canvas = GameObject.Find(CanvasName);
        if (canvas is null)
        {
            Log.Warning("BackgroundAdder: no Canvas to dim");
            return;
        }
        _background = CreateDim(canvas.transform, backgroundColor, FadeInSeconds).gameObject;
        _background.transform.SetAsLastSibling();
    }

    public void RemoveBackground()
    {
        if (_background is { } b && b.transform.IsAlive) DestroyNowOrLater(b);
        _background = null;
    }

    protected override void OnDestroy() => RemoveBackground();

    /// <summary>
    /// A full-size dimming sheet under <paramref name="parent"/>, fading from clear to
    /// <paramref name="color"/> over <paramref name="fadeSeconds"/> of real time. It removes itself
    /// at the next scene load, so a dim under a persistent canvas never outlives its scene.
    /// </summary>
    public static Image CreateDim(Transform parent, Color color, float fadeSeconds)
    {
        var go = new GameObject(BackgroundName);
        go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.One;
        go.AddComponent<RectTransform>().StretchToParent();
        var image = go.AddComponent<Image>();
        // Blocks presses on what lies under it.
        image.raycastTarget = true;
        image.color = new Color(color.r, color.g, color.b, 0f);
        image.DOFade(color.a, fadeSeconds).SetUpdate(true).SetTarget(image);
        go.AddComponent<DestroyWhenSceneChanged>();
        return image;
    }

    private static void DestroyNowOrLater(GameObject go)
    {
        // Hidden at once, gone at the end of the frame.
        go.SetActive(false);
        Destroy(go);
    }
}
