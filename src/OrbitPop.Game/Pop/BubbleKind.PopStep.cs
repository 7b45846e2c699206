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
    /// <paramref name="timeBeforePop"/> seconds (zero still waits for the next frame). The body
    /// belongs to <paramref name="popper"/>, which keeps it for its next event.
    /// </summary>
    public static IEnumerator PopNodeRoutine(Behaviour owner, PopNode popNode, Popper popper, bool firstOne, float timeBeforePop) =>
        popper.StartNodePop(owner, popNode, firstOne, timeBeforePop);
}
