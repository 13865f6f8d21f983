namespace Decant.Engine.Ui;

/// <summary>
/// A list of parameterless callbacks, wired by scenes and raised by widgets. A listener that throws
/// is logged and the rest still run. Raising allocates nothing; listeners added or removed while
/// the event is being raised take effect from the next raise.
/// </summary>
public sealed class UiEvent : IEmptyCopy
{
    object IEmptyCopy.EmptyCopy() => new UiEvent();

    Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        if (listener == null) return;
        var old = _listeners;
        var next = new Action[old.Length + 1];
        old.CopyTo(next, 0);
        next[old.Length] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener) => _listeners = UiEventList.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"interface event listener failed: {e}"); }
        }
    }
}

/// <summary>A list of callbacks taking one value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UiEvent<T> : IEmptyCopy
{
    object IEmptyCopy.EmptyCopy() => new UiEvent<T>();

    Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        if (listener == null) return;
        var old = _listeners;
        var next = new Action<T>[old.Length + 1];
        old.CopyTo(next, 0);
        next[old.Length] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener) => _listeners = UiEventList.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Error($"interface event listener failed: {e}"); }
        }
    }
}

/// <summary>Something a template copy gets fresh and empty rather than shared (an event's listeners).</summary>
interface IEmptyCopy
{
    object EmptyCopy();
}

static class UiEventList
{
    /// <summary>A copy without the last entry equal to <paramref name="item"/> (the same array when absent).</summary>
    internal static TDelegate[] Without<TDelegate>(TDelegate[] list, TDelegate item) where TDelegate : Delegate
    {
        if (item == null) return list;
        int at = -1;
        for (int i = list.Length - 1; i >= 0; i--) if (list[i].Equals(item)) { at = i; break; }
        if (at < 0) return list;
        if (list.Length == 1) return Array.Empty<TDelegate>();
        var next = new TDelegate[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        return next;
    }
}
