using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Presentation;

/// <summary>
/// The placements of an object's children for the prop drawers, each worked out again only when that child's
/// transform changed: a row of fence posts or trees stands still while it is drawn every frame.
/// </summary>
internal sealed class ChildPlacements
{
    private Transform?[] _children = [];
    private int[] _versions = [];
    private Matrix4x4[] _matrices = [];

    /// <summary>The placement of <paramref name="parent"/>'s child <paramref name="index"/> (<see cref="PropDrawer.PropMatrix"/>).</summary>
    public Matrix4x4 Of(Transform parent, int index)
    {
        if (index >= _children.Length)
        {
            int size = Math.Max(index + 1, parent.ChildCount);
            Array.Resize(ref _children, size);
            Array.Resize(ref _versions, size);
            Array.Resize(ref _matrices, size);
        }
        var child = parent.GetChild(index);
        int version = child.Version;
        if (_children[index] != child || _versions[index] != version)
        {
            _matrices[index] = PropDrawer.PropMatrix(child);
            _children[index] = child;
            _versions[index] = version;
        }
        return _matrices[index];
    }
}
