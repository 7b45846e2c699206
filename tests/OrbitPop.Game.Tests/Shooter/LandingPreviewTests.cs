using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Shooter;
using Xunit.Abstractions;

namespace OrbitPop.Game.Tests.Shooter;

using OrbitPop.Game.Bubble;

public class LandingPreviewTests(ITestOutputHelper output)
{
    // A small ring of two colours round the centre, asleep at the start.
    private static readonly string Cluster = ShooterMaps.Of(
        "0,0,0,0,0,0,0",
        "0,0,2,3,2,0,0",
        "0,3,2,3,2,3,0",
        "0,2,3,1,2,3,0",
        "0,3,2,3,3,2,0",
        "0,0,2,3,2,0,0",
        "0,0,0,0,0,0,0");

    // Fired from outside the cluster, as the shooter is: 80 shots grow the ring but keep it clear of the firing circle.
    private const int Aims = 80;
    private const float FireFrom = 9f;     // world units from the centre
    private const float AimWithin = 3.5f;  // world units: the aimed point's distance from the centre

    private sealed record Outcome(bool PreviewSaid, bool Landed, bool Agree, string Detail);

    // One seeded aim: the preview asked with the shot in hand, then the shot fired the way the shooter fires it.
    private static Outcome AimAndFire(ShooterScope s, LandingPreview preview, Random random, int i)
    {
        float a = (float)(random.NextDouble() * MathF.Tau);
        var from = new Vector2(MathF.Cos(a), MathF.Sin(a)) * FireFrom;
        float b = (float)(random.NextDouble() * MathF.Tau), d = (float)(random.NextDouble() * AimWithin);
        var centre = s.CenterBody.position;
        var aim = centre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * d;
        var direction = Vector2.Normalize(aim - from);

        var shot = s.Manager.CreateBubble("preview shot " + i, (int)(i % 2 == 0 ? BubbleKind.Kinds.Red : BubbleKind.Kinds.Green))!;
        shot.GotInsertedToQueue();
        shot.GotPlacedOnShooter();
        shot.transform.SetParent(s.Manager.transform, true);
        shot.transform.position = new Vector3(from, 0f);
        // As on the shooter: the bubble in hand touches nothing until it is fired.
        var collider = shot.GetComponent<CircleCollider2D>()!;
        collider.enabled = false;
        Physics2D.SyncTransforms();
        bool said = preview.Predict(shot, new Vector3(from, 0f), new Vector3(direction, 0f));
        var carrier = preview.PredictedCarrier;
        var place = preview.PredictedPlace;

        collider.enabled = true;
        shot.GotShot(direction * s.Shooter.ShootSpeed);
        // A shot that meets nothing flies off: it lands nowhere, as a preview of nothing says.
        s.Host.RunUntil(() => !shot.IsState(States.WasShotInFlight), 3f);
        bool landed = shot.IsInGrid();
        bool agree = said == landed && (!landed || (ReferenceEquals(carrier, shot.Attachable.GetCarrier())
            && Vector3.Distance(place, shot.Attachable.LocalAnchorPosition) < 1e-3f));
        return new Outcome(said, landed, agree, $"aim {i}: from {from} dir {direction}: preview {(said ? place : "none")}, landed {(landed ? shot.Attachable.LocalAnchorPosition : "no")}");
    }

    private static LandingPreview PreviewIn(ShooterScope s)
    {
        var preview = GameObject.FindObjectOfType<LandingPreview>();
        Assert.NotNull(preview);
        return preview;
    }

    [Fact]
    public void On_a_cluster_at_rest_the_preview_is_where_every_shot_lands()
    {
        using var s = new ShooterScope(Cluster, popEnabled: false);
        s.HoldShooterAt(180f);
        var preview = PreviewIn(s);
        var random = new Random(20261224);
        var misses = new List<string>();
        int landings = 0;
        for (int i = 0; i < Aims; i++)
        {
            // At rest: every bubble asleep again and the anchor still.
            Assert.True(s.Host.RunUntil(() => s.GridBubbles.All(b => b.CurrentStateHash == States.InGridSleeping)
                && s.CenterBody.angularVelocity == 0f && s.CenterBody.velocity == Vector2.Zero, 20f), "the cluster never came to rest");
            var o = AimAndFire(s, preview, random, i);
            if (o.Landed) landings++;
            if (!o.Agree) misses.Add(o.Detail);
        }
        output.WriteLine($"at rest: {landings} of {Aims} aims landed, {Aims - misses.Count} previews agree");
        Assert.True(landings > 40, $"only {landings} landings");
        Assert.Empty(misses);
    }

    [Fact]
    public void On_a_turning_springing_cluster_the_share_that_agree_is_measured()
    {
        using var s = new ShooterScope(Cluster, popEnabled: false);
        s.HoldShooterAt(180f);
        var preview = PreviewIn(s);
        var random = new Random(7);
        int agree = 0, total = 0;
        for (int i = 0; i < 60; i++)
        {
            // Every shot fired while the last one still springs the cluster, which is also given a turn.
            s.CenterBody.angularVelocity = (i % 2 == 0 ? 1 : -1) * 60f;
            s.Host.Step(3);
            var o = AimAndFire(s, preview, random, i);
            total++;
            if (o.Agree) agree++;
        }
        output.WriteLine($"turning cluster: {agree} of {total} previews agree ({100.0 * agree / total:0}%)");
        // A measurement (53% when written): the preview does not foresee the motion, but a broken one agrees with nothing.
        Assert.True(agree * 4 >= total, $"only {agree} of {total} agree");
    }
}
