namespace Whirlback.Platform.Core;

/// <summary>
/// The game's packaged resources by path: content registers a loader per path once per process, and anyone may
/// load by path. Loaders run on each load; caching is the caller's business.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<string, Func<object?>> Loaders = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static void Register(string path, Func<object?> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (Gate) Loaders[path] = load;
    }

    public static bool Contains(string path)
    {
        lock (Gate) return Loaders.ContainsKey(path);
    }

    /// <summary>The asset at <paramref name="path"/>, or null when no resource has that path.</summary>
    public static object? Load(string path)
    {
        Func<object?>? load;
        lock (Gate) Loaders.TryGetValue(path, out load);
        return load?.Invoke();
    }
}
