using System.Collections;
using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>Plays the praise one after another: the next word waits for the previous one to end.</summary>
public sealed class TextInvoker : Behaviour
{
    public readonly Queue<TextCommand> textCommands = new();
    public bool isExecuting;

    private TextCommand? _running;

    public void AddCommand(TextCommand textCommand) => textCommands.Enqueue(textCommand);

    /// <summary>Starts the queue's loop; a second start while it runs does nothing.</summary>
    public void ExecuteCommands()
    {
        if (isExecuting) return;
        isExecuting = true;
        StartRoutine(Run());
    }

    /// <summary>Nothing left waiting; the level end waits for this.</summary>
    public bool AreCommandsFinished() => textCommands.Count == 0;

    protected override void OnDisable() => isExecuting = false;

    private IEnumerator Run()
    {
        while (true)
        {
            if (textCommands.Count == 0 || _running?.IsRunning == true)
            {
                yield return null;
                continue;
            }
            _running = textCommands.Dequeue();
            _running.Execute();
            yield return null;
        }
    }
}
