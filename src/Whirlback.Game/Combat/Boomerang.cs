using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;

namespace Whirlback.Game.Combat;

/// <summary>
/// The player's boomerang: rests in the hand, flies out under physics for <see cref="forwardTime"/>, homes back on
/// the hand kinematically and is caught; grows with every growth item.
/// </summary>
/// <remarks>
/// Phases follow from the flags: held (none set), outbound (<c>rotate</c> and <c>isForward</c>), returning
/// (<c>rotate</c> and <c>isReturning</c>). Each phase has its own physics layer, so the layer matrix decides what
/// the trigger volume meets: the held boomerang meets nothing. The flight runs in the fixed step; the growth
/// stepping and the resting pose run per frame.
/// </remarks>
public sealed class Boomerang : Behaviour
{
    public const float FlightHeight = 1.54f;
    public const float CatchTolerance = 0.45f;
    public const float ForcedCatchMargin = 0.1f;
    public const float WeightStep = 0.05f;
    public const float BlendShapeFactor = 100f;
    public const float ColliderMinWidth = 1f;
    public const float ColliderMaxWidth = 5f;
    public const float PulseScale = 5f;
    public const float PulseSeconds = 0.5f;

    public const string ColliderChildName = "Collider";

    /// <summary>Raised when the boomerang is back in the hand.</summary>
    public readonly EventList onCatched = new();

    public float rotationSpeed = 75f;
    public float throwPower = 18f;
    public float weight;
    public Transform? initTrans1;
    public Transform? initTrans2;
    public Transform? hand;
    public GameObject? spinEffect;
    public Material? upsizeMaterial;
    public float forwardTime = 1f;
    public float returnTime = 1f;
    public Color deadColor = Color.Black;
    public float minSpinEffectScale = 0.2f;
    public float maxSpinEffectScale = 0.8f;

    private Rigidbody rb = null!;
    private SkinnedMeshRenderer? skinnedMesh;
    private Transform colliderChild = null!;
    private bool rotate;
    private float targetWeight;
    private bool isReturning;
    private bool isForward;
    private float forwardTimeCounter;
    private float returnTimeCounter;

    public bool IsHeld => !rotate && !isForward && !isReturning;

    public bool IsForward => isForward;

    public bool IsReturning => isReturning;

    public float TargetWeight => targetWeight;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        skinnedMesh = GetComponent<SkinnedMeshRenderer>();
        colliderChild = Transform.Find(ColliderChildName)!;
    }

    /// <summary>Leaves the hand along <paramref name="direction"/> with the impulse <see cref="throwPower"/>, starting at world x <paramref name="fixedX"/>.</summary>
    public void ThrowBoomerang(Vector3 direction, float fixedX)
    {
        isForward = true;
        forwardTimeCounter = 0f;
        rb.IsKinematic = false;
        Transform.SetParent(null);
        rotate = true;
        var p = rb.Position;
        Transform.SetPositionAndRotation(new Vector3(fixedX, p.Y, p.Z), Quaternion.Identity);
        Util.SetLayerRecursively(GameObject, Layers.Boomerang);
        spinEffect?.SetActive(true);
        rb.AddForce(throwPower * direction, ForceMode.Impulse);
        // isReturning is left as it is: keeping throws to the held phase is the throw animation's business.
    }

    protected override void FixedUpdate()
    {
        float dt = Engine.Time.FixedDeltaTime;
        var v = rb.Velocity;
        rb.Velocity = new Vector3(v.X, 0f, v.Z);

        if (rotate) Transform.LocalEulerAngles += Transform.Up * rotationSpeed * dt;

        if (isForward)
        {
            forwardTimeCounter += dt;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, FlightHeight, p.Z);
            // The return starts in this same step.
            if (forwardTimeCounter >= forwardTime) ReturnBoomerang();
        }

        if (isReturning)
        {
            returnTimeCounter += dt;
            if (returnTime <= returnTimeCounter)
            {
                CatchBoomerang();
                return;
            }
            // Each step closes the fraction t of the remaining gap, t growing toward 1, so the hand is followed.
            float t = Scalar.Clamp01(returnTimeCounter / returnTime);
            var p = Transform.Position;
            var h = hand!.Position;
            var next = new Vector3(p.X + (h.X - p.X) * t, FlightHeight, p.Z + (h.Z - p.Z) * t);
            Transform.Position = next;
            if (Util.AlmostEqual(next, h, CatchTolerance)) returnTimeCounter = returnTime + ForcedCatchMargin;
        }
    }

    /// <summary>Starts (or restarts) the return from where the boomerang is.</summary>
    public void ReturnBoomerang()
    {
        returnTimeCounter = 0f;
        isReturning = true;
        isForward = false;
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
        Util.SetLayerRecursively(GameObject, Layers.BoomerangReturning);
    }

    /// <summary>Back in the hand: the next frame puts it into its resting pose.</summary>
    public void CatchBoomerang()
    {
        rotate = false;
        isReturning = false;
        isForward = false;
        Transform.SetParent(hand!.Parent);
        Util.SetLayerRecursively(GameObject, Layers.BoomerangInactive);
        spinEffect?.SetActive(false);
        onCatched.Invoke();
    }

    protected override void Update()
    {
        float step = weight < targetWeight ? WeightStep : weight > targetWeight ? -WeightStep : 0f;
        if (step != 0f)
        {
            weight += step;
            skinnedMesh?.SetBlendShapeWeight(0, weight * BlendShapeFactor);
            if (spinEffect is not null)
                spinEffect.Transform.LocalScale = new Vector3(Util.Remap(weight, 0f, 1f, minSpinEffectScale, maxSpinEffectScale));
        }

        if (!rotate && initTrans1 is not null && initTrans2 is not null)
        {
            Transform.LocalPosition = Vector3.Lerp(initTrans1.LocalPosition, initTrans2.LocalPosition, Scalar.Clamp01(weight));
            Transform.LocalRotation = initTrans1.LocalRotation;
        }
    }

    /// <summary>
    /// One growth item collected: a harder, longer throw, a wider trigger volume, and a pulse of the item. The
    /// target is taken from the current weight, so two items in one frame grow the mesh only once.
    /// </summary>
    public void Upsize(GameObject upsizeGO)
    {
        targetWeight = weight + WeightStep;
        forwardTime += 0.01f;
        throwPower += 1f;
        float w = Scalar.Lerp(ColliderMinWidth, ColliderMaxWidth, weight + WeightStep);
        colliderChild.LocalScale = new Vector3(w, 1f, w);
        Pulse(upsizeGO);
    }

    // A copy of the item swells and fades out where it was; it is left in place, invisible.
    private void Pulse(GameObject upsizeGO)
    {
        var source = upsizeGO.Transform;
        var copy = Instantiate(upsizeGO, source.Position, source.Rotation);
        copy.Transform.TweenLocalScale(PulseScale, PulseSeconds);
        if (copy.GetComponent<SphereCollider>() is { } sphere)
        {
            // Off at once: a later fixed step of this frame must not collect the copy again.
            sphere.Enabled = false;
            Destroy(sphere);
        }
        if (copy.GetComponentInChildren<Renderer>() is { } renderer && upsizeMaterial is not null)
        {
            // Each pulse fades its own copy; fading the shared material would leave every later pulse invisible.
            var material = new Material(upsizeMaterial);
            renderer.Material = material;
            material.TweenAlpha(0f, PulseSeconds, renderer);
        }
    }

    /// <summary>
    /// What the flying trigger volume meets; the layer matrix keeps the player and the held phase out. Growth items
    /// are collected; anything else but the player, the boomerang and objects marked "Sliceable" turns it back.
    /// Slicing enemies and shattering props come with the combat work.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        if (tag == CombatTags.Collectible)
        {
            Upsize(other.GameObject);
            Destroy(other.GameObject);
            return;
        }
        if (tag is CombatTags.Player or CombatTags.Boomerang or CombatTags.Sliceable) return;
        ReturnBoomerang();
    }
}
