/*
 * Shows the version of the assembly holding this class on a label, once at start.
 */
using System.Reflection;
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>"v" and the game's version, for bug reports.</summary>
public sealed class VersionIndicatorText : Behaviour
{
    public Label? text;

    public static string VersionText
    {
        get
        {
            var v = typeof(VersionIndicatorText).Assembly.GetName().Version ?? new Version(0, 0, 0);
            return "v" + v.ToString(3);
        }
    }

    protected override void Start()
    {
        text ??= GetComponent<Label>();
        if (text is not null) text.text = VersionText;
    }
}
