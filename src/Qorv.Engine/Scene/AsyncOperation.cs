using System.Runtime.CompilerServices;
using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Scene;

/// <summary>
/// Something that finishes on a later frame (a scene load). Listen with <see cref="completed"/>
/// (a listener added after the end runs at once), yield it from a coroutine, or await it.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;
    private List<Action>? _continuations;

    public bool isDone { get; private set; }
    public float progress { get; internal set; }

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) Safe(value, this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is not null)
            foreach (var d in handlers.GetInvocationList()) Safe((Action<AsyncOperation>)d, this);
        var continuations = _continuations;
        _continuations = null;
        if (continuations is not null)
            foreach (var c in continuations) c();
    }

    private static void Safe(Action<AsyncOperation> handler, AsyncOperation op)
    {
        try { handler(op); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly AsyncOperation _op;
        internal Awaiter(AsyncOperation op) => _op = op;
        public bool IsCompleted => _op.isDone;
        public void GetResult() { }

        public void OnCompleted(Action continuation)
        {
            if (_op.isDone)
            {
                continuation();
                return;
            }
            (_op._continuations ??= new List<Action>()).Add(continuation);
        }
    }
}

/// <summary>Stand-in for the engine's asset memory release: assets here are managed by their owners.</summary>
public static class Resources
{
    /// <summary>Nothing to release; gives an operation that is already done.</summary>
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.Done();
}
