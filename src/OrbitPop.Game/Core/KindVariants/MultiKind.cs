using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>Matches its own kind and one other kind set on the template; shows both.</summary>
public class MultiKind : BubbleKind
{
    public const string OwnHalfName = "Own Half";
    public const string OtherHalfName = "Other Half";

    public Kinds OtherKind;

    public override bool LikesToPopWith(BubbleKind other) => other.Kind == Kind || other.Kind == OtherKind;

    public override bool LikesToDrawLineWith(BubbleKind other) => LikesToPopWith(other);

    public override bool CanPopWithMoreThanOneKind() => true;

    protected override void Start() => ShowOtherKind();

    /// <summary>Gives the half that stands for the other kind that kind's look, whatever the template set.</summary>
    public void ShowOtherKind()
    {
        var half = transform.Find(OtherHalfName)?.GetComponent<SpriteRenderer>();
        if (half is null) return;
        if (SpriteLibrary.TryGet(OtherHalfSpriteName(OtherKind), out var sprite)) half.sprite = sprite;
        // Kinds without a half of their own (rainbow, bomb, ...) keep the plain half, tinted.
        else half.color = ColorOf(OtherKind);
    }

    /// <summary>The sprite of the right half in a plain colour.</summary>
    public static string OtherHalfSpriteName(Kinds kind) => "bubble_half_right_" + ColorWord(kind);

    /// <summary>The art's word for a plain colour; gray for anything else.</summary>
    public static string ColorWord(Kinds kind) => kind switch
    {
        Kinds.Red => "red",
        Kinds.Green => "green",
        Kinds.Blue => "blue",
        Kinds.Yellow => "yellow",
        _ => "gray",
    };
}
