using System.Collections.Concurrent;
using OrbitPop.Engine;

namespace OrbitPop.Game.Online;

/// <summary>
/// Hands cloud answers, which arrive on pool threads, to the game thread: backends post here and
/// the game thread runs what is waiting once per frame (<see cref="CloudCallbackPump"/>), or a
/// test does with <see cref="Pump"/>. A callback that throws is logged and the rest still run.
/// </summary>
public sealed class CloudDispatcher
{
    private readonly ConcurrentQueue<Action> _waiting = new();

    public int Pending => _waiting.Count;

    public void Post(Action action) => _waiting.Enqueue(action);

    /// <summary>Runs what was waiting when it was called (callbacks posted meanwhile wait for the next call); returns how many ran.</summary>
    public int Pump()
    {
        var count = _waiting.Count;
        var ran = 0;
        while (ran < count && _waiting.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e)
            {
                Log.Error($"A cloud callback failed: {e}");
            }
        }
        return ran;
    }
}
