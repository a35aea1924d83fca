using System.Collections;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Airplane;

/// <summary>
/// A large target of the plane's gun: when its <see cref="Health"/> dies it stops being solid, falls onto its back
/// with a burst at its chest, and raises dust where it lands.
/// </summary>
public sealed class Giant : Behaviour
{
    private static readonly WaitForSeconds LandingDelay = new(0.8f);

    /// <summary>Height of the chest above the feet, where the gun aims and the death burst goes off.</summary>
    public float chestHeight = 12f;

    public Health? health { get; private set; }

    public bool isDown { get; private set; }

    protected override void Start()
    {
        health = GetComponent<Health>();
        health?.onDie.Add(OnDie);
        GetComponent<Animator>()?.SetFloat("idle_cycle_offset", Engine.Random.Range(0f, 1f));
    }

    public System.Numerics.Vector3 Chest => Transform.Position + (Transform.Up * chestHeight);

    private void OnDie()
    {
        isDown = true;
        // Nothing left to crash into or to shoot at: the body passes through the plane's path as it falls.
        foreach (var collider in GetComponentsInChildren<Collider>()) collider.Enabled = false;
        GetComponent<Animator>()?.SetTrigger("die");
        var effects = GameController.instance?.GetComponent<EffectController>();
        var burst = effects?.InstantiateDeathParticles(Chest);
        if (burst is not null) burst.Transform.LocalScale = Transform.LocalScale;
        ModeTrace.Write(Engine, "airplane", "giantDown", GameObject.Name, static (w, name) => w.WriteString("giant", name));
        StartRoutine(Land());
    }

    private IEnumerator Land()
    {
        yield return LandingDelay;
        var effects = GameController.instance?.GetComponent<EffectController>();
        var dust = effects?.InstatiateSmokeParticles(Transform.Position - (Transform.Forward * chestHeight * 0.6f));
        if (dust is not null) dust.Transform.LocalScale = Transform.LocalScale;
    }
}
