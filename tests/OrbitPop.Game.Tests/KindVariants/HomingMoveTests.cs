/*
 * Checks that CustomTweener.MoveToTransform brings a transform to its target in the asked time,
 * also when moves follow one another or start from another's end callback. Time advances only as a
 * test steps the headless host, 0.01 s a frame, so positions and end times can be held to narrow
 * ranges. The game's static state is reset before the host is made and again once it is disposed.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.KindVariants;

/// <summary>The tweener's homing moves are used again: a move started from the end of another flies its own way and time.</summary>
public sealed class HomingMoveTests : IDisposable
{
    private const float Frame = 0.01f;
    private readonly HeadlessHost _host;

    public HomingMoveTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost(frameTime: Frame);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private static Transform At(string name, Vector3 position)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        return t;
    }

    [Fact]
    public void A_move_after_another_and_one_started_from_its_end_each_take_their_whole_duration_to_their_own_target()
    {
        var tweener = new GameObject("Custom Tweener").AddComponent<CustomTweener>();
        // The targets are corners of a square, so after the first move only Y changes, then only
        // X.
        var flier = At("flier", Vector3.Zero);
        var first = At("first", new Vector3(4, 0, 0));
        var second = At("second", new Vector3(4, 4, 0));
        var third = At("third", new Vector3(0, 4, 0));
        var ended = new List<float>();
        tweener.MoveToTransform(flier, first, 0.2f, () => ended.Add(Time.time));
        _host.RunFor(0.3f);
        Assert.Equal(first.position, flier.position);

        // The second takes the first's move again; the third starts as the second ends.
        float start = Time.time;
        var reached = Vector3.Zero;
        tweener.MoveToTransform(flier, second, 0.2f, () =>
        {
            ended.Add(Time.time);
            // The position is copied here because the move started on the next line carries the
            // flier away before the asserts run.
            reached = flier.position;
            tweener.MoveToTransform(flier, third, 0.2f, () => ended.Add(Time.time));
        });
        _host.RunFor(0.1f);
        Assert.InRange(flier.position.Y, 1.5f, 2.5f); // about halfway up
        while (ended.Count < 2) _host.Step();
        Assert.Equal(second.position, reached);
        _host.RunFor(0.1f);
        Assert.InRange(flier.position.X, 1.5f, 2.5f); // about halfway back
        _host.RunFor(0.15f);
        Assert.Equal(third.position, flier.position);

        Assert.Equal(3, ended.Count);
        // A move can end only on a frame, so it may be up to one frame late: 0.199 to 0.211 s
        // passes.
        Assert.InRange(ended[1] - start, 0.2f - 1e-3f, 0.2f + Frame + 1e-3f);
        Assert.InRange(ended[2] - ended[1], 0.2f - 1e-3f, 0.2f + Frame + 1e-3f);
    }
}
