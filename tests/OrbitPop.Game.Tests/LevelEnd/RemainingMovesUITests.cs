using OrbitPop.Engine;
using OrbitPop.Game.Level;
using OrbitPop.Game.Shooter;

namespace OrbitPop.Game.Tests.LevelEnd;

/// <summary>The moves counter's texts, made ahead for the level's moves.</summary>
public sealed class RemainingMovesUITests : IDisposable
{
    private readonly HeadlessHost _host;

    public RemainingMovesUITests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private Label Counter(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<Label>();
        go.AddComponent<RemainingMovesUI>();
        _host.Step();
        return label;
    }

    // The first count is the level's start; moves given back past it (a revive) still read right,
    // and the next level's counter has its own start, not the texts of the last one.
    [Fact]
    public void Shows_the_moves_left_over_the_start_past_it_too_and_each_level_its_own()
    {
        var label = Counter("Moves");
        var seen = new List<string>();
        foreach (int moves in new[] { 25, 24, 10, 0, 5, 30 })
        {
            RevolvingShooter.RemainingMovesCount = moves;
            seen.Add(label.text);
        }
        Assert.Equal(["25/25", "24/25", "10/25", "0/25", "5/25", "30/25"], seen);

        GameObject.Destroy(label.gameObject);
        _host.Step();
        var next = Counter("Next Level Moves");
        RevolvingShooter.RemainingMovesCount = 12;
        RevolvingShooter.RemainingMovesCount = 11;
        Assert.Equal("11/12", next.text);
    }
}
