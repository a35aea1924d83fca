using System.Numerics;

namespace Whirlback.Platform.Core;

// Copies of object trees.
public sealed partial class Engine
{
    /// <summary>
    /// Deep-copies the tree of <paramref name="original"/> (an object, or a component's object) under
    /// <paramref name="parent"/> or at the root of the active scene, keeping the original's local pose; returns the
    /// copy of <paramref name="original"/>. The copy is awake when this returns (unless a scene is being built,
    /// which awakes everything together).
    /// </summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = SourceObject(original);
        var map = new CloneMap();
        int mark = BeginDeferredActivation();
        try
        {
            Cloner.CopyTree(this, source, parent, map);
        }
        finally
        {
            EndDeferredActivation(mark);
        }
        return map.Remap(original);
    }

    /// <summary>As <see cref="Instantiate{T}(T, Transform?)"/>, placing the copy's root at a world position and rotation.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = SourceObject(original);
        var map = new CloneMap();
        int mark = BeginDeferredActivation();
        try
        {
            var root = Cloner.CopyTree(this, source, parent, map);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndDeferredActivation(mark);
        }
        return map.Remap(original);
    }

    private static GameObject SourceObject(EngineObject original) => original switch
    {
        GameObject obj => obj,
        Component component => component.GameObject,
        _ => throw new ArgumentException($"{original.GetType().Name} cannot be copied.", nameof(original)),
    };
}
