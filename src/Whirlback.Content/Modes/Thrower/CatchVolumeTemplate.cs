using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// Builds the catch volume: an invisible trigger box with an <see cref="ObjectCatcher"/>, laid under the course to
/// switch off halves, shards and anything else that falls off it.
/// </summary>
/// <remarks>
/// Its top is at the origin and it reaches <see cref="DefaultSize"/> down, wide and long around it; level files place it
/// a few units below the floor, well clear of the boomerang's flight, and may set the box through
/// <c>"fields": { "BoxCollider": { "Size": [x, y, z], "Center": [x, y, z] } }</c> or stretch it with "scale".
/// </remarks>
public static class CatchVolumeTemplate
{
    public const string Name = "CatchVolume";

    public static readonly Vector3 DefaultSize = new(60f, 4f, 60f);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = DefaultSize;
        box.Center = new Vector3(0f, -DefaultSize.Y * 0.5f, 0f);
        root.AddComponent<ObjectCatcher>();
        return root;
    }
}
