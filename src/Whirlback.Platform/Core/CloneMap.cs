namespace Whirlback.Platform.Core;

/// <summary>Originals to copies for one <see cref="Engine.Instantiate{T}(T, Transform?)"/>: references inside the copied tree point at the copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it was inside the copied tree, else the original itself.</summary>
    public T Remap<T>(T original) where T : EngineObject =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(EngineObject original) => _map.ContainsKey(original);
}
