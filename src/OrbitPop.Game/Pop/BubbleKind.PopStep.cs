using System.Collections;
using OrbitPop.Engine;
using OrbitPop.Game.Pop;

namespace OrbitPop.Game.Core;

// The timed pop of one node of a pop list.
public partial class BubbleKind
{
    /// <summary>
    /// Pops one node, then starts its children on <paramref name="owner"/> (the manager, so they
    /// outlive the popping bubble). The first node of a list waits one frame, the others
    /// <paramref name="timeBeforePop"/> seconds (zero still waits for the next frame).
    /// </summary>
    public static IEnumerator PopNodeRoutine(Behaviour owner, PopNode popNode, Popper popper, bool firstOne, float timeBeforePop)
    {
        if (Log.IsEnabled(LogLevel.Info)) Log.Info($"pop node {popNode.AttachableName} level {popNode.Level}");
        Actions.IndividualPopStarted.Raise();
        if (firstOne) yield return null;
        else yield return WaitForSeconds.Of(timeBeforePop);

        if (popNode.Attachable.IsAlive && popNode.Attachable.GetBubble() is { } bubble) popper.Pop(bubble);
        else Log.Warning($"{popNode.AttachableName} is gone before its pop");

        foreach (var child in popNode.NodesAfter)
            owner.StartRoutine(PopNodeRoutine(owner, child, popper, false, timeBeforePop));

        Actions.IndividualPopFinished.Raise();
        popper.NumPoppedNodes++;
        popper.AddNode(popNode);
    }
}
