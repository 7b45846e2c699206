using System.Collections;
using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>
/// A routine body written by hand, kept by its owner and started again once its last run is over:
/// the compiler's body was garbage at every start. A run counts as over when its routine is done,
/// also when it was stopped on the way (its object went inactive), so a stopped body is used again.
/// </summary>
public abstract class RoutineBody : IEnumerator, IReusable
{
    private RoutineHandle _run;
    private bool _starting;

    /// <summary>Not running: free to start again.</summary>
    public bool IsFree => !_starting && _run.IsDone;

    public object? Current { get; protected set; }

    /// <summary>Starts a run on <paramref name="owner"/>; the body's own state is set by the caller first.</summary>
    public Routine StartOn(Behaviour owner)
    {
        Current = null;
        // Busy from its first step on: that step runs inside StartRoutine, before the handle is kept.
        _starting = true;
        try
        {
            var routine = owner.StartRoutine(this);
            _run = routine;
            return routine;
        }
        finally
        {
            _starting = false;
        }
    }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException();
}

/// <summary>Something kept for use again once it is free (its tween or routine is over).</summary>
public interface IReusable
{
    bool IsFree { get; }
}

/// <summary>
/// Reusable objects of one kind on their owner: <see cref="Take"/> hands out the first free one and
/// makes a new one only when all are busy, so two runs at once never share one.
/// </summary>
public sealed class Spares<T>(Func<T> make, int ready = 0) where T : class, IReusable
{
    private readonly List<T> _items = Made(make, ready);

    public int Count => _items.Count;

    public T Take()
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].IsFree) return _items[i];
        var item = make();
        _items.Add(item);
        return item;
    }

    private static List<T> Made(Func<T> make, int ready)
    {
        var items = new List<T>(Math.Max(4, ready));
        for (int i = 0; i < ready; i++) items.Add(make());
        return items;
    }
}

/// <summary>
/// The callbacks of one tween and the state they need, made once and used again once that tween is
/// over (completed or killed: a killed tween calls nothing more), in place of a closure per tween.
/// Busy while its tween is alive, its own completion included.
/// </summary>
public abstract class TweenCallbacks : IReusable
{
    private TweenHandle _tween;

    public bool IsFree => !_tween.IsActive;

    /// <summary>Keeps the tween these callbacks belong to; call it as soon as the tween is made.</summary>
    public T For<T>(T tween) where T : Tween
    {
        _tween = tween;
        return tween;
    }
}

/// <summary>
/// Callbacks of one tween that do one thing when it ends: the delegate handed to the tween is made
/// once, here, and runs <see cref="Run"/>.
/// </summary>
public abstract class TweenEndCallback : TweenCallbacks
{
    protected TweenEndCallback() => Call = Run;

    /// <summary>The delegate to give the tween.</summary>
    protected Action Call { get; }

    protected abstract void Run();
}

/// <summary>
/// The texts of one format for the numbers 0, 1, 2, ... made ahead of play (a text per shot or pop
/// was garbage); past the numbers made, a text is formatted as before. The same texts for every
/// run, so one cache serves all.
/// </summary>
public sealed class NumberTexts(string format)
{
    private string[] _texts = [];

    /// <summary>Makes the texts of 0 to <paramref name="count"/> - 1 that are not made yet (at set-up).</summary>
    public void Prepare(int count)
    {
        if (count <= _texts.Length) return;
        var texts = new string[count];
        Array.Copy(_texts, texts, _texts.Length);
        for (int i = _texts.Length; i < count; i++) texts[i] = Format(i);
        _texts = texts;
    }

    public string Of(int n) => n >= 0 && n < _texts.Length ? _texts[n] : Format(n);

    private string Format(int n) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, n);
}
