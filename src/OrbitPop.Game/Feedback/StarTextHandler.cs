/*
 * Copies the loaded star total into a label on enable only, so a later change shows after the next
 * enable; missing data reads as 0.
 */
using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Feedback;

/// <summary>Shows the player's stars each time it is shown.</summary>
public sealed class StarTextHandler : Behaviour
{
    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void OnEnable()
    {
        if (text is not null) text.text = (LoadedData.Data?.totalStarCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
