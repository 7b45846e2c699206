/*
 * Writes the rounded inverse of each frame's unscaled time to a label, so 0.02 s reads 50; a
 * zero-length frame leaves the text alone.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>The frame rate, for checking a slow machine.</summary>
public sealed class FPSText : Behaviour
{
    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (text is not null && dt > 0f) text.text = MathF.Round(1f / dt).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
