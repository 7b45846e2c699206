using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Setup;

using OrbitPop.Game.Bubble;

public class AllBuiltInLevelsTests
{
    [Fact]
    public void Every_built_in_level_builds_a_whole_sleeping_cluster_inside_the_shooter_orbit()
    {
        var failures = new List<string>();
        for (int level = 1; level <= Parameters.TotalLevels; level++)
        {
            using var s = new SetupScope(level);
            s.PlayGameMain(frames: 2);
            var problem = Check(s, level);
            if (problem is not null) failures.Add($"level {level}: {problem}");
        }
        Assert.Empty(failures);
    }

    private static string? Check(SetupScope s, int level)
    {
        if (Log.ErrorCount > 0) return "errors: " + string.Join(" | ", Log.Errors.Take(3));
        if (TiledLevelInitializer.SetupFailed) return "set-up failed: " + TiledLevelInitializer.SetupError;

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
        float orbit = new System.Numerics.Vector2(shooter.transform.position.X, shooter.transform.position.Y).Length();
        foreach (var b in bubbles)
        {
            var p = b.Sleeper!.transform.position;
            if (new System.Numerics.Vector2(p.X, p.Y).Length() + 2 * Parameters.BubbleRadius > orbit)
                return $"{b.name} at {p} is inside the shooter's orbit ({orbit:0.00})";
        }
        return null;
    }
}
