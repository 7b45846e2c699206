using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>The main camera and the size of its view in world units.</summary>
public static class Helpers
{
    private static Camera? _camera;

    public static Camera? Camera => _camera is { IsAlive: true } ? _camera : _camera = Camera.main;

    public static float CameraHeight => 2f * (Camera?.orthographicSize ?? 0f);

    public static float CameraWidth => Camera is { } c ? CameraHeight * c.aspect : 0f;

    public static void ResetStatics() => _camera = null;
}
