/*
 * Holds sprite references in sets of one per theme and hands out the one matching a Theme. The
 * public look-ups each pass their set to Pick, which makes the choice. ThemeUtility reads the
 * holder through the static Instance, claimed in Awake and released in OnDestroy, and falls back
 * to its own cloud sprite when a look-up gives null.
 */
using OrbitPop.Engine;

namespace OrbitPop.Game.Map;

/// <summary>The theme sprites of pop-ups and buttons (and the prize wheel's), one holder per run under the persistent container.</summary>
public sealed class SpriteHolder : Behaviour
{
    public static SpriteHolder? Instance;

    public Sprite? yellowBackground, blueBackground, purpleBackground, blackBackground;
    public Sprite? yellowButton, blueButton, purpleButton, blackButton;

    public Sprite? grassPopupBackground, desertPopupBackground, cloudPopupBackground, winterPopupBackground;
    public Sprite? grassCircleButton, desertCircleButton, cloudCircleButton, winterCircleButton;
    public Sprite? grassRectangleButton, desertRectangleButton, cloudRectangleButton, winterRectangleButton;
    public Sprite? grassHeadlineFlag, desertHeadlineFlag, cloudHeadlineFlag, winterHeadlineFlag;
    public Sprite? grassSquareButton, desertSquareButton, cloudSquareButton, winterSquareButton;
    public Sprite? loadingBar;

    protected override void Awake() => RunSingleton.Claim(ref Instance, this);

    protected override void OnDestroy()
    {
        // Only the registered holder clears the field, so destroying a second copy leaves the live
        // one in place.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // A theme outside the four gets the Cloud sprite.
    public Sprite? PopupBackground(Theme t) => Pick(t, winterPopupBackground, desertPopupBackground, grassPopupBackground, cloudPopupBackground);
    public Sprite? CircleButton(Theme t) => Pick(t, winterCircleButton, desertCircleButton, grassCircleButton, cloudCircleButton);
    public Sprite? RectangleButton(Theme t) => Pick(t, winterRectangleButton, desertRectangleButton, grassRectangleButton, cloudRectangleButton);
    public Sprite? HeadlineFlag(Theme t) => Pick(t, winterHeadlineFlag, desertHeadlineFlag, grassHeadlineFlag, cloudHeadlineFlag);
    public Sprite? SquareButton(Theme t) => Pick(t, winterSquareButton, desertSquareButton, grassSquareButton, cloudSquareButton);

    /// <summary>
    /// Arguments go winter, desert, grass, cloud, which differs from the order the fields are
    /// declared in. All four share a type, so a swapped pair would compile and show the wrong
    /// theme.
    /// </summary>
    private static Sprite? Pick(Theme t, Sprite? winter, Sprite? desert, Sprite? grass, Sprite? cloud) => t switch
    {
        Theme.Winter => winter,
        Theme.Desert => desert,
        Theme.Grass => grass,
        _ => cloud,
    };
}
