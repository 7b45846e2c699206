using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Pop;

using OrbitPop.Game.Bubble;

/// <summary>Shared by every node of one pop event: counts the pops and knows where the bubbles fly away from.</summary>
public sealed class Popper
{
    public int NumPoppedNodes;

    public readonly HashSet<PopNode> popNodes = new();

    private readonly Vector3 _center;
    private readonly bool _useCenter;

    /// <summary>A single-bubble pop: no disperse velocity.</summary>
    public Popper()
    {
    }

    public Popper(Vector3 center)
    {
        _center = center;
        _useCenter = true;
    }

    public Vector3 Center => _center;

    public bool UsesCenter => _useCenter;

    public void Pop(Bubble bubble)
    {
        // A bubble listed twice at different depths may already be hidden by its first pop.
        if (!bubble.IsAlive || !bubble.gameObject.activeInHierarchy)
        {
            Log.Info($"{bubble.NameOrGone()} already hidden, no second pop effect");
            return;
        }
        if (bubble.BubbleKind is FlowerBubbleKind flower) flower.PopRandomGroup();
        if (_useCenter) bubble.Pop(_center);
        else bubble.Pop();
    }

    public void AddNode(PopNode popNode)
    {
        if (!popNodes.Add(popNode)) Log.Error("already has node");
    }
}

internal static class BubbleNames
{
    public static string NameOrGone(this Bubble bubble) => bubble.IsAlive ? bubble.name : "(destroyed bubble)";
}
