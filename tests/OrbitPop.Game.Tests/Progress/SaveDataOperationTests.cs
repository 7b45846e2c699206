/*
 * Checks what the SaveData operations do to the record, to the notifications and to the save file.
 * The constructor feeds a shared event list from two sides, the life notification and the hook
 * that SaveSystem calls when it writes, so a test can compare the exact order of both. Life
 * changes are expected to notify and then write, while coin and power-up changes stay in memory
 * and raise one notification. SaveTestScope must be set up before the recorders are attached,
 * because it clears subscribers and the write hook.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Tests.Progress;

public sealed class SaveDataOperationTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scope's reset of subscribers and
    /// hook is over by the time the recorders below are attached. Creating the scope later would
    /// wipe them and leave the event list empty.
    /// </summary>
    private readonly SaveTestScope _scope = new();
    private readonly List<string> _events = new();

    public SaveDataOperationTests()
    {
        Actions.LifeCountChanged.Subscribe(() => _events.Add("notify"));
        // The hook puts the bytes into the stream itself, so the file gets real content that the
        // final LoadObject call can read back.
        SaveSystem.WriteContentHook = (stream, bytes) =>
        {
            _events.Add("write");
            stream.Write(bytes);
        };
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A single decrement is expected to notify and write twice, an increment or a set once. Going
    /// out of range still notifies and writes, with the clamped value: 5 incremented would be 6, so
    /// 5 is stored and the upper limit error is logged.
    /// </summary>
    public static TheoryData<int, string, int, string?, string[]> LifeCases => new()
    {
        // start, operation, stored lives, error logged, notifications and writes in order
        { 3, "Set -3", 0, "Life count can't be less than 0", ["notify", "write"] },
        { 3, "Set 9", 5, "Life count can't be higher than 5", ["notify", "write"] },
        { 3, "Set 4", 4, null, ["notify", "write"] },
        { 0, "Decrement", 0, "Life count can't be less than 0", ["notify", "write", "notify", "write"] },
        { 3, "Decrement", 2, null, ["notify", "write", "notify", "write"] },
        { 5, "Increment", 5, "Life count can't be higher than 5", ["notify", "write"] },
        { 1, "Increment", 2, null, ["notify", "write"] },
    };

    [Theory]
    [MemberData(nameof(LifeCases))]
    public void Life_changes_clamp_notify_then_write(int start, string operation, int expected, string? error, string[] sequence)
    {
        var data = new SaveData { lifeCount = start };
        // The number is whatever follows the four characters of "Set ", so "Set -3" is parsed as
        // -3.
        switch (operation)
        {
            case "Decrement": data.DecrementLifeCount(); break;
            case "Increment": data.IncrementLifeCount(); break;
            default: data.SetLifeCount(int.Parse(operation["Set ".Length..])); break;
        }

        Assert.Equal(expected, data.lifeCount);
        Assert.Equal(error is null ? [] : [error], Log.Errors);
        Assert.Equal(sequence, _events);
        // Reading the file back shows that the write carried the clamped value, not just that a
        // write took place.
        Assert.Equal(expected, SaveSystem.LoadObject().lifeCount);
    }

    /// <summary>
    /// The setter turns 9 into 5 but lets -2 through, so a value below the range can sit in memory.
    /// Raising it to 1 is left to loading, as SaveRecordLimitsTests checks.
    /// </summary>
    [Theory]
    [InlineData(9, 5)]
    [InlineData(5, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, -2)]
    public void Daily_reward_day_is_capped_only_at_the_top(int value, int stored)
    {
        var data = new SaveData { DailyRewardDay = value };
        Assert.Equal(stored, data.dailyRewardDay);
        Assert.Equal(stored, data.DailyRewardDay);
    }

    public static TheoryData<string> CountOperations => new()
    {
        "AddCoin", "SetCoinCount", "SetFreeze", "SetRainbow", "SetBomb", "SetShrink",
        "IncreaseFreeze", "IncreaseRainbow", "IncreaseBomb", "IncreaseShrink",
    };

    [Theory]
    [MemberData(nameof(CountOperations))]
    public void Counts_change_in_memory_and_raise_only_their_own_notification(string operation)
    {
        // The start values differ from every expected result: 10 coins become 15 or 3, and a count
        // of 1 becomes 7 when set or 2 when increased. An operation that did nothing would
        // therefore fail.
        var data = new SaveData { totalCoinCount = 10, freezeSpecialBubbleCount = 1, rainbowSpecialBubbleCount = 1, bombSpecialBubbleCount = 1, shrinkSpecialBubbleCount = 1 };
        var heard = new List<string>();
        // Listening to all plain notifications, not just the expected one, is what exposes an
        // operation that also raises a neighbour's. The loop variable is new in each round, so
        // each handler records its own name.
        foreach (var n in Actions.All.OfType<Notification>()) n.Subscribe(() => heard.Add(n.Name));

        (Action act, Func<int> read, int expected, string notification) = operation switch
        {
            "AddCoin" => ((Action)(() => data.AddCoin(5)), (Func<int>)(() => data.totalCoinCount), 15, "CoinCountChanged"),
            "SetCoinCount" => (() => data.SetCoinCount(3), () => data.totalCoinCount, 3, "CoinCountChanged"),
            "SetFreeze" => (() => data.SetFreezePowerUpCount(7), () => data.freezeSpecialBubbleCount, 7, "FreezePowerUpCountChanged"),
            "SetRainbow" => (() => data.SetRainbowPowerUpCount(7), () => data.rainbowSpecialBubbleCount, 7, "RainbowPowerUpCountChanged"),
            "SetBomb" => (() => data.SetBombPowerUpCount(7), () => data.bombSpecialBubbleCount, 7, "BombPowerUpCountChanged"),
            "SetShrink" => (() => data.SetShrinkPowerUpCount(7), () => data.shrinkSpecialBubbleCount, 7, "ShrinkPowerUpCountChanged"),
            "IncreaseFreeze" => (() => data.IncreaseFreezePowerUpCount(), () => data.freezeSpecialBubbleCount, 2, "FreezePowerUpCountChanged"),
            "IncreaseRainbow" => (() => data.IncreaseRainbowPowerUpCount(), () => data.rainbowSpecialBubbleCount, 2, "RainbowPowerUpCountChanged"),
            "IncreaseBomb" => (() => data.IncreaseBombPowerUpCount(), () => data.bombSpecialBubbleCount, 2, "BombPowerUpCountChanged"),
            "IncreaseShrink" => (() => data.IncreaseShrinkPowerUpCount(), () => data.shrinkSpecialBubbleCount, 2, "ShrinkPowerUpCountChanged"),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        act();

        Assert.Equal(expected, read());
        // Comparing whole lists fails on a missing notification, a wrong one and a repeated one
        // alike.
        Assert.Equal([notification], heard);
        Assert.Equal([], _events.Where(e => e == "write")); // only the life operations write
    }
}
