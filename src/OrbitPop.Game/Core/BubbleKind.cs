using OrbitPop.Engine;

namespace OrbitPop.Game.Core;

/// <summary>
/// The kind visual of a bubble: a pooled object with the kind's sprite that hangs under the
/// bubble (or its sleeper). Holds the matching rules; the special kinds override them.
/// </summary>
public partial class BubbleKind : Behaviour
{
    /// <summary>The current kind; set on each kind template.</summary>
    public Kinds Kind;

    /// <summary>The kind the object was made with; never changes (a random bubble's Kind does).</summary>
    public Kinds InitKind { get; private set; }

    protected override void Awake() => InitKind = Kind;

    public virtual bool IsFlower() => false;

    public virtual bool CanPopWith(BubbleKind other) => LikesToPopWith(other) || other.LikesToPopWith(this);

    public virtual bool LikesToPopWith(BubbleKind other) => other.Kind == Kind;

    public virtual bool LikesToDrawLineWith(BubbleKind other) => other.Kind == Kind;

    public virtual bool CanPopWithMoreThanOneKind() => false;

    public virtual bool IsChained() => false;

    /// <summary>Whether two neighbours get a coloured line rather than a plain one.</summary>
    public bool DrawsLineWith(BubbleKind other) => LikesToDrawLineWith(other) || other.LikesToDrawLineWith(this);

    /// <summary>Called each time the object is taken from the pool.</summary>
    public void InitializeAfterPool() => transform.SetParent(null, true);

    public Color GetColor() => ColorOf(Kind);

    public int GetIndex() => IndexOf(Kind);

    protected static bool IsMainColor(Kinds kind)
    {
        // By index: a foreach over the read-only list makes its enumerator at every call.
        for (int i = 0; i < MainColors.Count; i++)
            if (MainColors[i] == kind) return true;
        return false;
    }
}
