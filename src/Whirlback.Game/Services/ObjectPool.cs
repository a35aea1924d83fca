using Whirlback.Platform.Core;

namespace Whirlback.Game.Services;

/// <summary>Fixed-size rotating pools of inactive template copies, kept under holder objects, handed out in turn.</summary>
public sealed class ObjectPool : Behaviour
{
    [ThreadStatic] private static ObjectPool? _instance;

    public static ObjectPool? instance => SharedInstance.Resolve(ref _instance);

    /// <summary>One queue per template, keyed by the template's instance identity.</summary>
    public Dictionary<int, Queue<GameObject>> poolDictionary = new();

    public Action<GameObject>? HandlePoolObjectCreated;

    /// <summary>Templates whose pools the scene wants ready when play begins, each of <see cref="poolSizeAtStart"/>.</summary>
    public List<GameObject> poolsAtStart = new();

    public int poolSizeAtStart = 6;

    public Action<GameObject>? HandlePoolObjectDestroyed;

    protected override void Start()
    {
        foreach (var prefab in poolsAtStart) CreatePool(prefab, poolSizeAtStart);
    }

    /// <summary>Makes <paramref name="poolSize"/> inactive copies of <paramref name="prefab"/>, unless it already has a pool.</summary>
    public void CreatePool(GameObject prefab, int poolSize)
    {
        int key = prefab.GetInstanceID();
        if (poolDictionary.ContainsKey(key)) return;
        var holder = new GameObject(prefab.Name + " Pool", Transform);
        var queue = new Queue<GameObject>(Math.Max(0, poolSize));
        poolDictionary[key] = queue;
        for (int i = 0; i < poolSize; i++)
        {
            var copy = Instantiate(prefab, prefab.Transform.Position, prefab.Transform.Rotation);
            copy.SetActive(false);
            queue.Enqueue(copy);
            copy.Transform.SetParent(holder.Transform, worldPositionStays: true);
            HandlePoolObjectCreated?.Invoke(copy);
        }
    }

    /// <summary>The next copy of the template's pool, made active where it was left; null without a pool (or with an empty one).</summary>
    public GameObject? GetObject(GameObject prefab)
    {
        if (!poolDictionary.TryGetValue(prefab.GetInstanceID(), out var queue) || queue.Count == 0) return null;
        var obj = queue.Dequeue();
        queue.Enqueue(obj);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Makes every active copy of the template's pool inactive again; the queue keeps its order.</summary>
    public void DestroyAll(GameObject prefab)
    {
        if (!poolDictionary.TryGetValue(prefab.GetInstanceID(), out var queue)) return;
        for (int i = queue.Count; i > 0; i--)
        {
            var obj = queue.Dequeue();
            if (obj.ActiveSelf)
            {
                obj.SetActive(false);
                HandlePoolObjectDestroyed?.Invoke(obj);
            }
            queue.Enqueue(obj);
        }
    }
}
