using System.Collections;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>The camera's sky slowly turning from day blue to night: a fade to the next colour every few seconds, round and round.</summary>
public sealed class BackgroundColorChanger : Behaviour
{
    /// <summary>Seconds of rest before each fade.</summary>
    public float colorChangeFrequency = 3f;
    /// <summary>Seconds of each fade.</summary>
    public float fadeDuration = 2f;

    public static readonly string[] ColorHexes =
        ["87CEEB", "7BB6DF", "6FA4D4", "6392C9", "5780BE", "4A6EAF", "3E5D9F", "324C8F", "070628"];

    private readonly List<Color> _colors = new();
    private Camera? _camera;
    private int _index;

    public int CurrentIndex => _index;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        _colors.Clear();
        foreach (var hex in ColorHexes) _colors.Add(ThemeUtility.HexToColor(hex));
        if (_camera is not null) StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return new WaitForSeconds(colorChangeFrequency);
            var camera = _camera!;
            Tweens.To(() => camera.backgroundColor, c => camera.backgroundColor = c, _colors[_index], fadeDuration).SetTarget(this);
            _index = (_index + 1) % _colors.Count;
        }
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
