using System.Reflection;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.UI;

/// <summary>
/// A list of calls made when a control fires: bindings made in the scene (a behaviour and a public method name,
/// kept by copies of a template and pointed at the copy) and listeners added by code at run time.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private readonly List<UiBinding> _bindings = new();
    private List<Action>? _listeners;

    /// <summary>Binds a public method without arguments of a behaviour, by name, as scene data does.</summary>
    public void Bind(Behaviour target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Find(target.GetType(), methodName) is null)
            throw new ArgumentException($"{target.GetType().Name} has no public method {methodName}() to bind.", nameof(methodName));
        _bindings.Add(new UiBinding { Target = target, Method = methodName });
    }

    public void AddListener(Action listener) => (_listeners ??= new List<Action>()).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public int BindingCount => _bindings.Count;

    /// <summary>Calls the bindings in order, then the listeners; a call added meanwhile runs from the next time.</summary>
    public void Invoke()
    {
        int bound = _bindings.Count;
        for (int i = 0; i < bound; i++)
        {
            var b = _bindings[i];
            if (b.Target is { IsDestroyed: false } target) Find(target.GetType(), b.Method)?.Invoke(target, null);
        }
        if (_listeners is null) return;
        var listeners = _listeners.ToArray();
        foreach (var l in listeners) l();
    }

    private static MethodInfo? Find(Type type, string name) => type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
}

/// <summary>One scene binding of a <see cref="UiEvent"/>.</summary>
[Serializable]
public sealed class UiBinding
{
    public Behaviour? Target;
    public string Method = "";
}
