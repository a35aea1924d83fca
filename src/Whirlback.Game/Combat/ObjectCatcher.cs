using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Combat;

/// <summary>A volume under the course that switches off whatever falls into it: halves, shards, faces riding on them, stray props.</summary>
public sealed class ObjectCatcher : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Base) || other.CompareTag(GameTags.Sphere)) return;
        other.GameObject.SetActive(false);
    }
}
