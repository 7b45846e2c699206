using System.Collections.Concurrent;
using System.Text.Json;
using OrbitPop.Engine;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>
/// Appends JSON lines to one file from a background thread. The game thread only queues the
/// item; formatting and writing happen on the writer. A file that cannot be opened or written is
/// logged once and its lines are dropped: analytics never stops play. At most
/// <see cref="MaxPending"/> lines wait; past that the newest are dropped (a stuck disk must not
/// grow memory without bound).
/// </summary>
public sealed class JsonLinesFile<T> : IDisposable
{
    public const int MaxPending = 10_000;

    private readonly string _path;
    private readonly Action<Utf8JsonWriter, T> _format;
    private readonly ConcurrentQueue<T> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _doneLock = new();
    private readonly Thread _thread;
    private long _queued, _done;
    private int _pending;
    private int _signalled;
    private volatile bool _stopping;
    private bool _failureLogged, _overflowLogged;

    public JsonLinesFile(string path, Action<Utf8JsonWriter, T> format)
    {
        _path = path;
        _format = format;
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics " + Path.GetFileName(path) };
        _thread.Start();
    }

    public string FilePath => _path;

    /// <summary>Lines dropped because too many were waiting or the file failed.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);
    private long _dropped;

    public void Enqueue(T item)
    {
        if (_stopping) return;
        if (Interlocked.Increment(ref _pending) > MaxPending)
        {
            Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _dropped);
            if (!_overflowLogged) { _overflowLogged = true; Log.Warning($"Analytics: too many lines waiting for {Path.GetFileName(_path)}; dropping new ones"); }
            return;
        }
        Interlocked.Increment(ref _queued);
        _queue.Enqueue(item);
        // Wake the writer only when it may be asleep: a wake-up per line would cost the game thread a system call each.
        if (Interlocked.Exchange(ref _signalled, 1) == 0) _wake.Release();
    }

    /// <summary>Blocks until every line queued before the call is on disk (or dropped), at most <paramref name="timeout"/>.</summary>
    public void Flush(TimeSpan? timeout = null)
    {
        long target = Interlocked.Read(ref _queued);
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        lock (_doneLock)
        {
            while (_done < target && _thread.IsAlive)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return;
                Monitor.Wait(_doneLock, left);
            }
        }
    }

    private void Run()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using var json = new Utf8JsonWriter(buffer);
        while (true)
        {
            _wake.Wait();
            // Cleared before draining: a line queued from here on wakes the writer again.
            Volatile.Write(ref _signalled, 0);
            if (_stopping && _queue.IsEmpty) return;
            long count = 0;
            buffer.Clear();
            while (_queue.TryDequeue(out var item))
            {
                json.Reset(buffer);
                _format(json, item);
                json.Flush();
                buffer.GetSpan(1)[0] = (byte)'\n';
                buffer.Advance(1);
                count++;
                Interlocked.Decrement(ref _pending);
            }
            if (count > 0) Write(buffer.WrittenSpan, count);
            lock (_doneLock)
            {
                _done += count;
                Monitor.PulseAll(_doneLock);
            }
        }
    }

    private void Write(ReadOnlySpan<byte> lines, long count)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Add(ref _dropped, count);
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Warning($"Analytics: could not write {_path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        Flush();
        _stopping = true;
        _wake.Release();
        Interlocked.Exchange(ref _signalled, 1);
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}
