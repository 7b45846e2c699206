using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// Converts between the play field and the screen canvases: coins fly from bubbles in the world to
/// counters on the screen and back.
/// </summary>
public static class UiSpace
{
    /// <summary>Screen pixels of a transform's centre: its rect's middle under a canvas, else through the camera.</summary>
    public static Vector2 ScreenPointOf(Transform t, Camera? camera)
    {
        if (t.gameObject.GetComponent<RectTransform>() is { } rt && rt.canvas is not null)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            if (rt.GetScreenCorners(corners)) return (corners[0] + corners[2]) * 0.5f;
        }
        if (camera is null) return new Vector2(t.position.X, t.position.Y);
        var s = camera.WorldToScreenPoint(t.position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>World point (z 0) of a transform: itself in the world, or what lies under it on the screen.</summary>
    public static Vector3 WorldPointOf(Transform t, Camera? camera)
    {
        if (t.gameObject.GetComponent<RectTransform>() is null || camera is null) return t.position;
        var w = camera.ScreenToWorldPoint(ScreenPointOf(t, camera));
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>A transform's centre as a local point of <paramref name="canvas"/>'s root (canvas units).</summary>
    public static Vector3 CanvasPointOf(Transform t, Canvas canvas, Camera? camera)
    {
        var screen = ScreenPointOf(t, camera);
        return canvas.TryScreenToCanvas(screen, out var p) ? new Vector3(p, 0f) : Vector3.Zero;
    }
}
