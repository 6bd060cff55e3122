using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Tasks;

/// <summary>
/// The main thread's synchronization context. Work posted to it (await continuations, completions
/// from other threads) runs when the game loop pumps it, on the main thread, once or more per frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _pending = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _running = new();
    // Posts waiting, read without the lock so a frame with nothing posted takes none.
    private volatile int _posted;

    public MainThreadContext() => MainThreadId = Environment.CurrentManagedThreadId;

    public int MainThreadId { get; private set; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Adopt the calling thread as the main thread.</summary>
    internal void BindToCurrentThread() => MainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _pending.Enqueue((d, state));
            _posted = _pending.Count;
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Run what is queued, then what that queued, up to <paramref name="passes"/> rounds.</summary>
    internal void Pump(int passes = 4)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            // A post racing this read is run by the next pump, as it would be had it come a moment later.
            if (_posted == 0) return;
            lock (_gate)
            {
                if (_pending.Count == 0) return;
                (_pending, _running) = (_running, _pending);
                _posted = 0;
            }
            while (_running.TryDequeue(out var item))
            {
                try { item.Callback(item.State); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    internal void Clear()
    {
        lock (_gate)
        {
            _pending.Clear();
            _running.Clear();
            _posted = 0;
        }
    }
}
