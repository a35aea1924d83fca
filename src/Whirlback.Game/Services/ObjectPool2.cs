using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Services;

/// <summary>The twin of <see cref="ObjectPool"/> for templates given as a component of type <typeparamref name="T"/>.</summary>
public sealed class ObjectPool2<T> : Behaviour where T : Component
{
    [ThreadStatic] private static ObjectPool2<T>? _instance;

    public static ObjectPool2<T>? instance => SharedInstance.Resolve(ref _instance);

    public Dictionary<int, Queue<T>> poolDictionary = new();

    public Action<T>? HandlePoolObjectCreated;

    public Action<T>? HandlePoolObjectDestroyed;

    /// <summary>Makes the pool and returns its holder object; null when the template already has a pool.</summary>
    public GameObject? CreatePool(T prefab, int poolSize)
    {
        int key = prefab.GetInstanceID();
        if (poolDictionary.ContainsKey(key)) return null;
        var holder = new GameObject(prefab.Name + " Pool", Transform);
        var queue = new Queue<T>(Math.Max(0, poolSize));
        poolDictionary[key] = queue;
        for (int i = 0; i < poolSize; i++)
        {
            var copy = Instantiate(prefab, prefab.Transform.Position, prefab.Transform.Rotation);
            copy.GameObject.SetActive(false);
            queue.Enqueue(copy);
            copy.Transform.SetParent(holder.Transform, worldPositionStays: true);
            HandlePoolObjectCreated?.Invoke(copy);
        }
        return holder;
    }

    /// <summary>The next copy, moved to the world origin with no rotation and made active.</summary>
    public T? GetObject(T prefab)
    {
        if (!poolDictionary.TryGetValue(prefab.GetInstanceID(), out var queue) || queue.Count == 0) return null;
        var item = queue.Dequeue();
        queue.Enqueue(item);
        item.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        item.GameObject.SetActive(true);
        return item;
    }

    public void DestroyAll(T prefab)
    {
        if (!poolDictionary.TryGetValue(prefab.GetInstanceID(), out var queue)) return;
        for (int i = queue.Count; i > 0; i--)
        {
            var item = queue.Dequeue();
            if (item.GameObject.ActiveSelf)
            {
                item.GameObject.SetActive(false);
                HandlePoolObjectDestroyed?.Invoke(item);
            }
            queue.Enqueue(item);
        }
    }
}
