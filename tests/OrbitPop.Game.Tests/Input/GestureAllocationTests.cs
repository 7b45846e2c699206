using System.Numerics;

namespace OrbitPop.Game.Tests.Input;

/// <summary>
/// What the gestures make in play once their kept routine bodies and callbacks and the tween pool
/// are warm: a held press that zooms out and back, a flick that swaps (its icon rising), two sideways
/// cancels in a row (their icon rising each time) and a tap. Each round must also end as the
/// first did, so a body or callback used again with another's state shows.
/// </summary>
public sealed class GestureAllocationTests
{
    private static readonly Vector2 M = InputFixture.Middle;
    private const float Far = 200f; // px, past the swipe threshold

    [Fact]
    public void A_round_of_gestures_allocates_nothing_once_warm_and_ends_the_same_each_round()
    {
        using var f = new InputFixture();
        var outcomes = new List<(int Shots, int Swaps, int Cancels, int ZoomOuts, float Zoom)>();
        void Round()
        {
            int shots = f.Shooter.Shots, swaps = f.Swaps, cancels = f.Cancels, zooms = f.ZoomOuts;
            f.Down(M).Run(1f).Up(M);
            f.Down(M).Move(M + new Vector2(0, Far)).Run(0.05f).Up(M + new Vector2(0, Far));
            f.Run(0.1f);
            f.Down(M).Run(0.4f).Move(M - new Vector2(Far, 0)).Run(0.1f).Up(M);
            f.Down(M).Run(0.4f).Move(M + new Vector2(Far, 0)).Run(0.1f).Up(M);
            f.Down(M).Up(M);
            f.Run(3f);
            outcomes.Add((f.Shooter.Shots - shots, f.Swaps - swaps, f.Cancels - cancels, f.ZoomOuts - zooms, f.Revolving.ZoomRate));
        }

        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2, 1, 2, 3, 0.9f), outcomes[0]); // the cancels held long enough to zoom too
        Assert.All(outcomes, o => Assert.Equal(outcomes[0], o));
        Assert.False(f.Indicator.CancelIcon!.activeSelf);
        Assert.True(f.Revolving.IsUserZoomBackTweenEnded);
        Assert.Equal(0, bytes);
    }
}
