/*
 * Keeps the newest element at the head of a linked list and the oldest at the tail, so pushing,
 * popping and peeking work at the head while overflow is dropped from the tail. Enumeration runs
 * from newest to oldest.
 */
using System.Collections;

/// <summary>A stack that keeps at most a fixed number of elements, forgetting the oldest.</summary>
public sealed class MaxStack<T> : IEnumerable<T>
{
    readonly int _limit;
    readonly LinkedList<T> _list = new();

    /// <summary>
    /// A size below 1 becomes 1, so the RemoveLast in Push never meets an empty list.
    /// </summary>
    public MaxStack(int maxSize) => _limit = Math.Max(1, maxSize);

    public int Count => _list.Count;

    public void Push(T value)
    {
        if (_list.Count >= _limit) _list.RemoveLast();
        _list.AddFirst(value);
    }

    public T Pop()
    {
        // An empty stack gives default(T) here, whereas Peek throws.
        if (_list.Count == 0) return default;
        var v = _list.First.Value;
        _list.RemoveFirst();
        return v;
    }

    public T Peek() => _list.Count == 0 ? throw new InvalidOperationException("The Stack is empty") : _list.First.Value;
    public void Clear() => _list.Clear();
    public bool IsTop(T value) => _list.Count > 0 && EqualityComparer<T>.Default.Equals(Peek(), value);
    public bool Contains(T value) => _list.Count > 0 && _list.Contains(value);

    public IEnumerator<T> GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
