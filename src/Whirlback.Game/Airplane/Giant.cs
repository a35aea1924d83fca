using System.Collections;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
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

    /// <summary>Height of the whole figure, and the radius of its body, for the room its fall takes.</summary>
    public float height = 19f;
    public float bodyRadius = 3f;

    /// <summary>Raised once the Giant is down, after its own report of it.</summary>
    public readonly EventList onDown = new();

    /// <summary>
    /// How many times man size the figure is: the effect bursts are made for a man-sized enemy, and particles do
    /// not take their object's scale, so the Giant's are enlarged by this (times its own scale).
    /// </summary>
    public float burstScale = 1f;

    public Health? Health { get; private set; }

    public bool IsDown { get; private set; }

    private float downAt;

    protected override void Start()
    {
        Health = GetComponent<Health>();
        Health?.onDie.Add(OnDie);
        GetComponent<Animator>()?.SetFloat("idle_cycle_offset", Engine.Random.Range(0f, 1f));
    }

    public System.Numerics.Vector3 Chest => Transform.Position + (Transform.Up * chestHeight);

    private void OnDie()
    {
        IsDown = true;
        downAt = Engine.Time.Time;
        // Nothing left to crash into or to shoot at: the body passes through the plane's path as it falls.
        foreach (var collider in GetComponentsInChildren<Collider>()) collider.Enabled = false;
        GetComponent<Animator>()?.SetTrigger("die");
        var effects = GameController.instance?.GetComponent<EffectController>();
        Enlarge(effects?.InstantiateDeathParticles(Chest));
        ModeTrace.Write(Engine, AirplaneSetup.Kind, "giantDown", GameObject.Name, static (w, name) => w.WriteString("giant", name));
        StartRoutine(Land());
        onDown.Invoke();
    }

    /// <summary>
    /// The top of the fallen body over a point of the ground, or −∞ away from it: it topples backward, from its full
    /// height to lying flat over the landing delay, so a plane that flies over it must fly higher than that.
    /// </summary>
    public float BodyTopAt(System.Numerics.Vector3 point)
    {
        if (!IsDown) return float.NegativeInfinity;
        var feet = Transform.Position;
        var back = -(Transform.Forward with { Y = 0f });
        back = back.LengthSquared() > 1e-4f ? System.Numerics.Vector3.Normalize(back) : -System.Numerics.Vector3.UnitZ;
        var flat = (point - feet) with { Y = 0f };
        float along = Scalar.Clamp(System.Numerics.Vector3.Dot(flat, back), 0f, height);
        var side = flat - (back * along);
        if (side.LengthSquared() > bodyRadius * bodyRadius * 2.25f) return float.NegativeInfinity;
        float fallen = Scalar.Clamp01((Engine.Time.Time - downAt) / LandingDelay.Seconds);
        float lying = bodyRadius * 1.6f;
        return feet.Y + lying + ((height - lying) * (1f - fallen));
    }

    private IEnumerator Land()
    {
        yield return LandingDelay;
        var effects = GameController.instance?.GetComponent<EffectController>();
        Enlarge(effects?.InstatiateSmokeParticles(Transform.Position - (Transform.Forward * chestHeight * 0.6f)));
    }

    // Sizes and the emitter's spread grow with the figure; speeds by the square root, as a scaled-up fall would,
    // so the chunks fly about as high as the Giant's chest rather than out of the arena.
    private void Enlarge(GameObject? burst)
    {
        if (burst is null) return;
        float k = burstScale * Transform.LocalScale.X;
        if (k <= 0f || k == 1f) return;
        float speedScale = MathF.Sqrt(k);
        foreach (var ps in burst.GetComponentsInChildren<ParticleSystem>())
        {
            ps.StartSize = new ParticleRange(ps.StartSize.Min * k, ps.StartSize.Max * k);
            ps.StartSpeed = new ParticleRange(ps.StartSpeed.Min * speedScale, ps.StartSpeed.Max * speedScale);
            var shape = ps.Shape;
            // A copy of the template's shape object may be shared with the template: give this burst its own.
            ps.Shape = new EmitterShape
            {
                Kind = shape.Kind,
                Radius = shape.Radius * k,
                Angle = shape.Angle,
                FromEdge = shape.FromEdge,
                RandomizeDirection = shape.RandomizeDirection,
            };
        }
    }
}
