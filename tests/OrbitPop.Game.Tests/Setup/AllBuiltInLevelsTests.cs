/*
 * Builds each built-in level in its own scope and checks the result against the map it came from.
 * Check looks at set-up errors, the bubbles' number, state, links and carrier, and their distance
 * from the shooter's orbit. CheckFraming then works out the resting camera view for twelve places
 * on that orbit and tests that the bubbles fit in it. Both return the first problem as text, or
 * null when there is none, and the test gathers these per level.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.Setup;

using OrbitPop.Game.Bubble;

public class AllBuiltInLevelsTests
{
    [Fact]
    public void Every_built_in_level_builds_a_whole_sleeping_cluster_inside_the_shooter_orbit_and_framed_below_the_HUD()
    {
        // Problems are collected instead of asserted one by one, so a single run names every level
        // that fails.
        var failures = new List<string>();
        for (int level = 1; level <= Parameters.TotalLevels; level++)
        {
            using var s = new SetupScope(level);
            s.PlayGameMain(frames: 2);
            // Framing is tried only when Check finds nothing, because it takes the shooter's
            // existence for granted.
            var problem = Check(s, level) ?? CheckFraming(s);
            if (problem is not null) failures.Add($"level {level}: {problem}");
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// The order matters: logged errors and a failed set-up are reported first, since they would
    /// explain the later mismatches.
    /// </summary>
    private static string? Check(SetupScope s, int level)
    {
        if (Log.ErrorCount > 0) return "errors: " + string.Join(" | ", Log.Errors.Take(3));
        if (TiledLevelInitializer.SetupFailed) return "set-up failed: " + TiledLevelInitializer.SetupError;

        // The map is read again here, so the grid is compared with the file's cells and not with
        // what set-up recorded.
        var map = LevelMapReader.Read(Resources.LoadText(LevelMapReader.GetBuiltInMapPath(level))!);
        var bubbles = s.Bubbles;
        if (bubbles.Count != map.Cells.Count) return $"{bubbles.Count} of {map.Cells.Count} bubbles in the grid";

        var children = s.Center.GetParentForChildrenOfThisFixed()!;
        if (children.childCount != bubbles.Count) return $"{children.childCount} sleepers under the anchor";
        foreach (var b in bubbles)
        {
            if (!States.IsGridState(b.CurrentStateHash)) return $"{b.name} in {States.GetStateName(b.CurrentStateHash)}";
            if (!b.Attachable.IsAttachedToAnyone()) return $"{b.name} is linked to nothing";
            if (b.Attachable.GetCarrier() != s.Center) return $"{b.name} has another carrier";
        }
        if (HandleBubbleGroups.BubbleGroups.Count < 1) return "no groups";
        if (TiledLevelInitializer.BubbleList.Count < 1) return "empty shooter list";

        // The camera follows the shooter now; what must hold is that the shooter orbits clear of
        // the cluster, so every shot starts outside it.
        var shooter = GameObject.FindObjectOfType<OrbitPop.Game.Shooter.RevolvingShooter>();
        if (shooter is null) return "no shooter";
        // The orbit's radius is the shooter's distance from the world origin, around which the
        // cluster is built.
        float orbit = new System.Numerics.Vector2(shooter.transform.position.X, shooter.transform.position.Y).Length();
        foreach (var b in bubbles)
        {
            var p = b.Sleeper!.transform.position;
            // Two radii reach one radius past the bubble's own edge. With a radius of 0.6, a
            // bubble centred 5 from the origin needs an orbit of at least 6.2.
            if (new System.Numerics.Vector2(p.X, p.Y).Length() + 2 * Parameters.BubbleRadius > orbit)
                return $"{b.name} at {p} is inside the shooter's orbit ({orbit:0.00})";
        }
        return null;
    }

    // At rest, wherever the shooter is on its orbit, every bubble of the turning view stands whole
    // inside the view's sides, under the HUD band and above the shooter.
    private static string? CheckFraming(SetupScope s)
    {
        var shooter = GameObject.FindObjectOfType<RevolvingShooter>()!;
        var rig = shooter.GetComponent<RevolvingCamera>()!;
        var camera = Camera.main!;
        float r = Parameters.BubbleRadius;
        // The band's height as a share of a 1920-high screen.
        float hud = GameMainLevelEndWiring.HudBandHeight / 1920f;
        var at = shooter.transform.position;
        var orbit = new Vector2(at.X, at.Y);
        // Twelve steps of 30 degrees cover the full circle from the shooter's present place.
        for (int step = 0; step < 12; step++)
        {
            var p = Vector2.Transform(orbit, Matrix3x2.CreateRotation(step * MathF.PI / 6f));
            var (centre, size, angle) = rig.RestingView(p);
            // Turning by the opposite of the camera's angle brings world points into view axes,
            // with x across the screen and y up it.
            var back = Matrix3x2.CreateRotation(-angle * MathF.PI / 180f);
            // The size is half the view's height, so a band of share h takes 2h of it: a share of
            // 0.1 puts the top limit at 0.8 x size.
            float halfWidth = size * camera.aspect, top = size * (1f - 2f * hud);
            float shooterY = Vector2.Transform(p - centre, back).Y;
            foreach (var b in s.Bubbles)
            {
                var w = b.Sleeper!.transform.position;
                var v = Vector2.Transform(new Vector2(w.X, w.Y) - centre, back);
                // The radius is added or taken off so that the bubble's whole disc, not just its
                // centre, keeps within the limits.
                if (MathF.Abs(v.X) + r > halfWidth || v.Y + r > top || v.Y - r < shooterY)
                    return $"with the shooter at {p}, {b.name} shows at {v} in a view of half-size {halfWidth:0.0} x {size:0.0} (HUD from {top:0.0}, shooter at {shooterY:0.0})";
            }
        }
        return null;
    }
}
