namespace Cleave.Engine;

/// <summary>
/// Progress of work that finishes later (a scene load, a content fetch). Completion happens on
/// the main thread; <see cref="Completed"/> is raised once, at completion (or at once when
/// subscribing to a finished operation).
/// </summary>
public class AsyncOperation
{
    Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    /// <summary>0 to 1.</summary>
    public float Progress { get; protected set; }
    /// <summary>Why the operation failed, or null when it succeeded (or is still running).</summary>
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error is null;

    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation finished (with an error, or without).</summary>
    public void Complete(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    /// <summary>An operation that completes at the end of the current frame of the current world.</summary>
    public static AsyncOperation CompletedNextFrame()
    {
        var op = new AsyncOperation();
        GameWorld.Current.AtEndOfFrame(() => op.Complete());
        return op;
    }

    public static AsyncOperation CompletedNow(string? error = null)
    {
        var op = new AsyncOperation();
        op.Complete(error);
        return op;
    }
}

/// <summary>An asynchronous operation that produces a value.</summary>
public class AsyncOperation<T> : AsyncOperation
{
    public T? Result { get; private set; }

    public void Complete(T? result, string? error = null)
    {
        Result = result;
        Complete(error);
    }
}
