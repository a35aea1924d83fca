namespace Whirlback.Platform.Core;

/// <summary>
/// An ordered list of callbacks raised in subscription order. A callback added while the list is being raised
/// runs from the next raise on; removing takes out the last occurrence. Raising allocates nothing.
/// </summary>
public sealed class EventList : EventListBase<Action>
{
    public void Invoke()
    {
        int count = Handlers.Count;
        for (int i = 0; i < count && i < Handlers.Count; i++) Handlers[i]();
    }
}

/// <summary>An <see cref="EventList"/> whose callbacks take one argument.</summary>
public sealed class EventList<T> : EventListBase<Action<T>>
{
    public void Invoke(T arg)
    {
        int count = Handlers.Count;
        for (int i = 0; i < count && i < Handlers.Count; i++) Handlers[i](arg);
    }
}

/// <summary>An <see cref="EventList"/> whose callbacks take three arguments.</summary>
public sealed class EventList<T1, T2, T3> : EventListBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c)
    {
        int count = Handlers.Count;
        for (int i = 0; i < count && i < Handlers.Count; i++) Handlers[i](a, b, c);
    }
}

/// <summary>Subscription bookkeeping shared by the event lists.</summary>
public abstract class EventListBase<TDelegate> where TDelegate : Delegate
{
    protected readonly List<TDelegate> Handlers = new(4);

    public int Count => Handlers.Count;

    public bool HasSubscribers => Handlers.Count > 0;

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Handlers.Add(handler);
    }

    /// <summary>Takes out the last occurrence of <paramref name="handler"/>; returns whether there was one.</summary>
    public bool Remove(TDelegate handler)
    {
        for (int i = Handlers.Count - 1; i >= 0; i--)
        {
            if (Handlers[i].Equals(handler))
            {
                Handlers.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public void Clear() => Handlers.Clear();
}
