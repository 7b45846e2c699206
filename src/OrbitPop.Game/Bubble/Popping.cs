using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Bubble;

/// <summary>Unlinked and popping; leaving the state hands the bubble and its kind visual back to the pool.</summary>
public sealed class Popping : BubbleStateMachineBehaviour
{
    public override void StateEntered(Bubble bubble)
    {
        if (Log.IsEnabled(LogLevel.Info)) Log.Info($"Popping {bubble.name} ({bubble.BubbleKind?.InitKind.ToString() ?? "no kind"})");
        bubble.EnteredPopState();
        Actions.PopStarted.Raise();
        Actions.BubblePopping.Raise(bubble);
    }

    public override void StateExited(Bubble bubble)
    {
        bubble.PoolBackBubble();
        Actions.PopFinished.Raise();
    }
}
