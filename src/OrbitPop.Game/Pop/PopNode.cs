using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Pop;

/// <summary>
/// One bubble of a pop list. The parent links make a tree: a node pops its children after the
/// list's delay, so the tree's shape is the order the group bursts in.
/// </summary>
public sealed class PopNode
{
    public Attachable Attachable { get; private set; }

    /// <summary>The kind the search was looking for; every node of one list carries the same one.</summary>
    public BubbleKind? KindByUpstream { get; private set; }

    /// <summary>0 without a parent, otherwise the parent's level + 1.</summary>
    public int Level;

    /// <summary>False for bubbles popped outside the grid (swallowed shots, caught falling bubbles).</summary>
    public bool WasInLevel = true;

    public readonly List<PopNode> NodesAfter = new();

    public PopNode? NodeBefore;

    /// <summary>The bubble's name when the node was made; the object may be renamed or pooled later.</summary>
    public string AttachableName { get; private set; }

    /// <summary>A root node (level 0).</summary>
    public PopNode(Attachable attachable, BubbleKind? kindByUpstream)
    {
        Attachable = attachable;
        KindByUpstream = kindByUpstream;
        AttachableName = attachable.NameForLog;
    }

    /// <summary>A spare node, made at level set-up for a later search; room for a child on every side.</summary>
    internal PopNode()
    {
        Attachable = null!;
        AttachableName = "";
        NodesAfter.Capacity = 6;
    }

    /// <summary>A node a search made and did not keep, made new for another bubble.</summary>
    internal PopNode Reset(Attachable attachable, BubbleKind? kindByUpstream)
    {
        Attachable = attachable;
        KindByUpstream = kindByUpstream;
        AttachableName = attachable.NameForLog;
        Level = 0;
        WasInLevel = true;
        NodesAfter.Clear();
        NodeBefore = null;
        return this;
    }

    /// <summary>Lets go of the bubbles, so a node waiting for another search keeps no level alive.</summary>
    internal void Forget()
    {
        Attachable = null!;
        KindByUpstream = null;
        NodesAfter.Clear();
        NodeBefore = null;
    }

    /// <summary>Hangs this node under <paramref name="parent"/>.</summary>
    public void SetParent(PopNode parent)
    {
        NodeBefore = parent;
        Level = parent.Level + 1;
        parent.NodesAfter.Add(this);
    }

    public override string ToString() => $"{AttachableName}@{Level}";
}
