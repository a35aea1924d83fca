using Whirlback.Platform.Core;

namespace Whirlback.Game.Services;

/// <summary>A process-wide cache of packaged assets by path: each path is loaded once, a miss is remembered.</summary>
public static class ResourceCache
{
    private static readonly Dictionary<string, object?> resourceCache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>
    /// The asset at <paramref name="path"/>, or null when there is none. The path alone is the key: a path first
    /// loaded as one type gives that same object whatever type is asked later, and a wrong type is an error.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        object? asset;
        lock (Gate)
        {
            if (!resourceCache.TryGetValue(path, out asset))
            {
                asset = Assets.Load(path);
                resourceCache[path] = asset;
            }
        }
        if (asset is null) return null;
        return asset as T ?? throw new InvalidCastException($"The resource \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }
}
