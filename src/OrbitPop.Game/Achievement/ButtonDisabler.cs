/*
 * Gives the claim button its look by sending a colour, an interactable flag and a caption through
 * one shared setter, so each call replaces all three and the latest call wins.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Achievement;

/// <summary>The claim button's three looks: ready, not yet reached, and already claimed.</summary>
public sealed class ButtonDisabler : Behaviour
{
    public Image? buttonImage;
    public Button? button;
    public Label? label;
    public Color enabledColor = Color.white;
    public Color disabledColor = new(0.62f, 0.64f, 0.7f, 1f);
    public Color afterClaimColor = new(0.55f, 0.8f, 0.55f, 1f);
    public string readyText = "Claim";
    public string claimedText = "Claimed";

    public void EnableButton() => Set(enabledColor, true, readyText);

    public void DisableButton()
    {
        Set(disabledColor, false, readyText);
        // Only this look resets the scale, so a size left on this object does not linger on a
        // button that cannot be pressed.
        transform.localScale = System.Numerics.Vector3.One;
    }

    public void DisableButtonAfterClaimingReward() => Set(afterClaimColor, false, claimedText);

    /// <summary>
    /// Unassigned parts are skipped; the others still change.
    /// </summary>
    private void Set(Color color, bool interactable, string text)
    {
        if (buttonImage is not null) buttonImage.color = color;
        if (button is not null) button.interactable = interactable;
        if (label is not null) label.text = text;
    }
}
