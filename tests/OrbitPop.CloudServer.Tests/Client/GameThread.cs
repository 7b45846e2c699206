using OrbitPop.Game.Online;

namespace OrbitPop.CloudServer.Tests.Client;

/// <summary>The test thread plays the game thread: it starts a cloud call, then pumps the dispatcher as frames would until the answer comes.</summary>
public static class GameThread
{
    public static T Wait<T>(CloudDispatcher dispatcher, Action<Action<T>> start, double seconds = 20)
    {
        var thread = Environment.CurrentManagedThreadId;
        var done = false;
        T result = default!;
        start(value =>
        {
            Assert.True(thread == Environment.CurrentManagedThreadId, "a cloud answer ran off the game thread");
            result = value;
            done = true;
        });
        Assert.False(done, "a cloud answer ran inside the call that asked for it");
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no cloud answer in time");
            if (dispatcher.Pump() == 0) Thread.Sleep(1);
        }
        return result;
    }

    /// <summary>Pumps until the dispatcher has been idle for a short while (state-change events after an answer).</summary>
    public static void Drain(CloudDispatcher dispatcher)
    {
        for (var idle = 0; idle < 20; idle++)
        {
            if (dispatcher.Pump() > 0) idle = 0;
            Thread.Sleep(1);
        }
    }
}
