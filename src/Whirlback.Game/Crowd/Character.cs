using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Presentation.Cameras;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.IK;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Crowd;

/// <summary>
/// One figure of the crowd the player leads: it stands under the leader and moves with it, leaves alternating
/// footprints, holds a sign, takes collectable figures, dies on anything but floor, figures and bonus steps (hurting
/// police on the way), is used up on a bonus step, and ends the level at the finish.
/// </summary>
/// <remarks>
/// Its collider belongs to the leader's body, so every contact it makes also reaches the leader; what the figure does
/// about a contact is decided here. A figure dies once: the first lethal contact of a step hides it, and a hidden
/// figure hears no more. A collectable or a step already taken in this step (destruction pending) is left alone, so
/// two figures touching one take it once.
/// </remarks>
public sealed class Character : Behaviour
{
    public const string CharacterTag = GameTags.Character;
    public const string FloorTag = GameTags.Floor;
    public const string RunTrigger = "run";
    public const string IdleCycleOffset = "idle_cycle_offset";
    public const string RunCycleOffset = "run_cycle_offset";

    public Attachment? attachmentPrefab;

    /// <summary>Emits the footprints; may be shared by the whole crowd.</summary>
    public ParticleSystem? ps;

    /// <summary>The bone or object under which the prop is made.</summary>
    public Transform? body;

    public Transform? rightHandAttc;
    public Transform? leftHandAttc;
    public TwoBoneIKConstraint? rightHandIKConst;
    public TwoBoneIKConstraint? leftHandIKConst;

    /// <summary>The drawn figure below the collider's object, which <see cref="Lean"/> turns; turning the collider would re-place the crowd's body.</summary>
    public Transform? model;

    /// <summary>Where the last footprint was left.</summary>
    public Vector3 lastEmit { get; private set; }

    /// <summary>Distance travelled between two footprints.</summary>
    public float delta = 1f;

    /// <summary>Sideways offset of a footprint from the figure's centre line.</summary>
    public float gap = 0.5f;

    /// <summary>Side of the next footprint: +1 right, −1 left.</summary>
    public int dir { get; private set; } = 1;

    /// <summary>Whether the prop went into the right hand (else the left); set by <see cref="AttachProp"/>.</summary>
    public bool HoldsRight { get; private set; }

    /// <summary>True once the figure died or was used up on a bonus step.</summary>
    public bool IsGone { get; private set; }

    /// <summary>What the figure died on or was used up on, once it did.</summary>
    public GameObject? LostOn { get; private set; }

    private Animator? animator;
    private RigBuilder? rigBuilder;
    private GameController? gameController;
    private EffectController? effectController;
    private CrowdLeader? leader;
    private Attachment? readyProp;

    protected override void Awake()
    {
        rigBuilder = GetComponentInChildren<RigBuilder>(includeInactive: true);
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        // Figures standing together must not idle in step.
        animator?.SetFloat(IdleCycleOffset, Engine.Random.Range(0f, 1f));
        gameController = GameController.instance;
        effectController = gameController?.GetComponent<EffectController>();
    }

    /// <summary>
    /// Makes the prop's copy now, under the figure still waiting out of play, for <see cref="AttachProp"/> to take:
    /// a copy made in play is a frame's worth of work.
    /// </summary>
    public void PrepareProp()
    {
        if (attachmentPrefab is not null && readyProp is null) readyProp = Instantiate(attachmentPrefab, body ?? Transform);
    }

    /// <summary>Starts the run cycle at a random phase.</summary>
    public void Run() => Run(Engine.Random.Range(0f, 1f));

    /// <summary>Starts the run cycle at <paramref name="cycleOffset"/> (0 to 1) of its length.</summary>
    public void Run(float cycleOffset)
    {
        if (animator is null) return;
        animator.SetTrigger(RunTrigger);
        animator.SetFloat(RunCycleOffset, cycleOffset);
    }

    /// <summary>Turns the drawn figure <paramref name="yaw"/> degrees about its up axis, the way the crowd is heading.</summary>
    public void Lean(float yaw)
    {
        if (model is not null) model.LocalRotation = Rotation.Euler(0f, yaw, 0f);
    }

    /// <summary>Gives the figure a prop in one hand, chosen at random, showing one of its boards.</summary>
    public GameObject? AttachProp()
    {
        if (attachmentPrefab is null) return null;
        float u = Engine.Random.Range(-1f, 1f);
        var prop = readyProp ?? Instantiate(attachmentPrefab, body ?? Transform);
        readyProp = null;
        bool right = u > 0f;
        HoldsRight = right;
        var grip = right ? rightHandAttc : leftHandAttc;
        if (grip is not null) prop.Transform.Position = grip.Position;
        if (rigBuilder is not null && rigBuilder.Layers.Count > (right ? 0 : 1)) rigBuilder.Layers[right ? 0 : 1].Active = true;
        var constraint = right ? rightHandIKConst : leftHandIKConst;
        var propGrip = right ? prop.rightHandAttc : prop.leftHandAttc;
        if (constraint is not null && propGrip is not null) constraint.Target = propGrip;
        if (prop.signs is { ChildCount: > 0 } signs)
            signs.GetChild(Engine.Random.Range(0, signs.ChildCount)).GameObject.SetActive(true);
        rigBuilder?.Build();
        return prop.GameObject;
    }

    protected override void Update()
    {
        var position = Transform.Position;
        if (Vector3.Distance(lastEmit, position) <= delta) return;
        ps?.Emit(new EmitParams
        {
            Position = position + Transform.Right * (gap * dir),
            Rotation = Rotation.ToEuler(Transform.Rotation).Y,
        });
        dir = -dir;
        lastEmit = position;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsGone) return;
        var other = collision.GameObject;
        switch (other.Tag)
        {
            case GameTags.Collectible:
                if (other.GetComponent<CharacterCollectible>() is not { } collectible || collectible.collected || other.IsDestroyPending) return;
                collectible.collected = true;
                Destroy(other);
                Leader()?.OnCollected(this, collectible);
                break;
            case GameTags.Enemy:
                LostOn = other;
                Die();
                other.GetComponent<Police>()?.TakeDamage();
                Leader()?.OnLost(this, toPolice: true);
                break;
            case BonusStep.BonusStepTag:
                UseStep(other);
                break;
            case FloorTag:
            case CharacterTag:
                break;
            default:
                LostOn = other;
                Die();
                Leader()?.OnLost(this, toPolice: false);
                break;
        }
    }

    /// <remarks>
    /// A bonus step may be a trigger (the crowd's tiles are, so the figures not yet used walk on over a full tile
    /// without stopping at its edge); it is used up the same way as a solid one.
    /// </remarks>
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsGone) return;
        if (other.CompareTag(GameTags.Finish)) gameController?.OnLevelEnd();
        else if (other.CompareTag(BonusStep.BonusStepTag)) UseStep(other.GameObject);
    }

    // What goes is what was met, once the step is full: a step whose solid is a child of it keeps its face and label.
    private void UseStep(GameObject met)
    {
        if (met.IsDestroyPending) return;
        IsGone = true;
        LostOn = met;
        GameObject.SetActive(false);
        var step = met.GetComponentInParent<BonusStep>();
        if (Leader() is not { } crowdLeader || crowdLeader.OnStepUsed(this, step)) Destroy(met);
    }

    private CrowdLeader? Leader() => leader ??= GetComponentInParent<CrowdLeader>(includeInactive: true);

    /// <summary>Hidden at once, with a burst and a splash below; the camera group lets it go and then destroys it.</summary>
    private void Die()
    {
        IsGone = true;
        GameObject.SetActive(false);
        var position = Transform.Position;
        effectController?.InstantiateDeathParticles(position);
        if (Engine.Physics().Raycast(position, -Vector3.UnitY, out var hit, float.PositiveInfinity, 1 << GameLayers.Floor))
            effectController?.ShowSplash(hit.Point, hit.Normal);
        var group = CamrigTargetController.instance;
        if (group is not null) group.RemoveMember(Transform);
        else Destroy(GameObject);
    }
}
