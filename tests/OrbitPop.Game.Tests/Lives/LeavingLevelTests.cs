/*
 * Plays a list of events against a small level and checks the lives left, both in memory and in
 * the save. The host sends the pause, focus and quit messages, QuitButtons.DecrementLife abandons
 * the level, and LevelEnder.IsCompleted marks it as won, after which leaving is free.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Level;
using OrbitPop.Game.Lives;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Lives;

/// <summary>Leaving a level unfinished costs one life: by the application pausing or quitting, or by a control that abandons it.</summary>
public sealed class LeavingLevelTests : IDisposable
{
    private readonly LivesScope _run = new();

    private HeadlessHost Host => _run.Host;

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// In "pause resume pause quit" the count goes 3, 2, 3, 2, and the quit takes nothing more
    /// because the pause has already paid. Blur and focus do not change the count.
    /// </summary>
    public static TheoryData<int, string, int> Sequences => new()
    {
        // lives at the start, events in order, lives at the end
        { 3, "pause resume", 3 },
        { 3, "pause quit", 2 },
        { 3, "quit", 2 },
        { 3, "blur pause focus resume", 3 },
        { 3, "blur pause quit", 2 },
        { 3, "pause resume pause quit", 2 },
        { 3, "won quit", 3 },
        { 3, "won pause", 3 },
        { 3, "abandon quit", 2 },
        { 3, "abandon abandon", 2 },
        { 0, "pause resume", 0 },   // no life to take, so none comes back
        { 0, "quit", 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Leaving_mid_level_costs_one_life_and_coming_back_returns_it(int lives, string events, int expected)
    {
        var data = LoadedData.Data = new SaveData { lifeCount = lives };
        // Saved before any event, because the result is also checked in what LoadObject returns.
        SaveSystem.SaveObject(data);
        var level = new GameObject("Level");
        var manager = level.AddComponent<DecreaseLifeOnQuitManager>();
        var quit = level.AddComponent<QuitButtons>();
        var ender = level.AddComponent<LevelEnder>();
        Host.Step();
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "pause": Host.Runtime.SendApplicationPause(true); break;
                case "resume": Host.Runtime.SendApplicationPause(false); break;
                case "blur": Host.Runtime.SendApplicationFocus(false); break;
                case "focus": Host.Runtime.SendApplicationFocus(true); break;
                case "quit": Host.Runtime.SendApplicationQuit(); break;
                case "won": ender.IsCompleted = true; break;
                case "abandon": quit.DecrementLife(); break;
            }
            // A frame runs after each event, so no two share one. A word the switch does not know
            // would pass silently as a plain frame.
            Host.Step();
        }
        Assert.Equal(expected, data.lifeCount);
        Assert.Equal(expected, SaveSystem.LoadObject().lifeCount);
        // Matters for the cases with 0 lives: no attempt to go below zero may have been logged.
        Assert.DoesNotContain(Log.Errors, m => m.Contains("less than 0"));
        Assert.NotNull(manager);
    }
}
