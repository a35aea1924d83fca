using System.Numerics;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Combat;

/// <summary>A police figure of the crowd mode: dies on its last hit and leaves a splash on the floor below it.</summary>
public sealed class Police : Behaviour
{
    /// <summary>Hits left.</summary>
    [ValueRange(1, 1000)] public int health = 3;

    private Animator? animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        animator?.SetFloat(Enemy.IdleCycleOffset, Engine.Random.Range(0f, 1f));
    }

    /// <summary>One hit; the figure goes on the hit that takes <see cref="health"/> to 0, with or without floor under it.</summary>
    public void TakeDamage()
    {
        health--;
        if (health > 0) return;
        if (Engine.Physics().Raycast(Transform.Position, -Vector3.UnitY, out var hit, float.PositiveInfinity, 1 << GameLayers.Floor))
            GameController.instance?.GetComponent<EffectController>()?.ShowSplash(hit.Point, hit.Normal, enemy: true);
        Destroy(GameObject);
    }
}
