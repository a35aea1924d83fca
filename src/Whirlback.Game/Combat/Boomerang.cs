using System.Numerics;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Flow;
using Whirlback.Game.Presentation;
using Whirlback.Game.Services;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Slicing;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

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

    // The throw given to the two halves of a cut enemy: impulses along the flight (and up), spins about random axes.
    public const float UpperPop = 5.2f;
    public const float UpperThrow = 12f;
    public const float LowerThrow = 5f;
    public const float DarkenSeconds = 0.3f;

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

    // The feel of a throw: a whoosh as it leaves, a clank when something turns it back, a slap as it lands in the hand.
    public AudioClip? throwSound;
    public AudioClip? bounceSound;
    public AudioClip? catchSound;
    public float maxSpinEffectScale = 0.8f;

    /// <summary>Real seconds the game holds still when a cut lands, so the hit is felt; 0 for none.</summary>
    public float slicePause = 0.05f;

    private Rigidbody rb = null!;
    private SkinnedMeshRenderer? skinnedMesh;
    private Transform colliderChild = null!;
    private GameController? gameController;
    private EffectController? effectController;
    private bool rotate;
    private float targetWeight;
    private bool isReturning;
    private bool isForward;
    private float forwardTimeCounter;
    private float returnTimeCounter;
    private Transform? thrower;

    public bool IsHeld => !rotate && !isForward && !isReturning;

    public bool IsForward => isForward;

    public bool IsReturning => isReturning;

    public float TargetWeight => targetWeight;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        skinnedMesh = GetComponent<SkinnedMeshRenderer>();
        colliderChild = Transform.Find(ColliderChildName)!;
        gameController = GameController.instance;
        effectController = gameController?.GetComponent<EffectController>();
        // While the level loads, so that the first cut of the run is no hitch.
        if (Engine.FindFirst<Enemy>() is { skinnedMeshRenderer: { } body })
        {
            CutRehearsal.Run(body, effectController);
            effectController?.PrepareDeathBursts();
        }
    }

    /// <summary>The effect spawner of a boomerang that has no game controller to find it on (a rehearsal's).</summary>
    internal void UseEffects(EffectController effects) => effectController = effects;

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
        Util.SetLayerRecursively(GameObject, GameLayers.Boomerang);
        spinEffect?.SetActive(true);
        rb.AddForce(throwPower * direction, ForceMode.Impulse);
        PlaySound(throwSound);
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
        Util.SetLayerRecursively(GameObject, GameLayers.BoomerangReturning);
    }

    /// <summary>Back in the hand: the next frame puts it into its resting pose.</summary>
    public void CatchBoomerang()
    {
        rotate = false;
        isReturning = false;
        isForward = false;
        Transform.SetParent(hand!.Parent);
        Util.SetLayerRecursively(GameObject, GameLayers.BoomerangInactive);
        spinEffect?.SetActive(false);
        PlaySound(catchSound);
        onCatched.Invoke();
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is null) return;
        gameController?.cuesAudio?.PlayOneShot(clip, 0.8f);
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
            HoldClearOfWalls(Vector3.Lerp(initTrans1.LocalPosition, initTrans2.LocalPosition, Scalar.Clamp01(weight)), initTrans1.LocalRotation);
    }

    /// <summary>How far the held boomerang is swung back behind the thrower, 0 to 1: it is while a wall or block stands where the V reaches.</summary>
    public float Tuck { get; private set; }

    /// <summary>Tucks per second, so the V swings in and out over about a tenth of a second.</summary>
    public const float TuckRate = 8f;

    private const int TuckMask = (1 << Layers.Default) | (1 << GameLayers.Obstacle);

    // The V reaches out beside the fist; run along a fence or past a block and it would sink into it. A ray from
    // the thrower's middle, at the grip's height, out to the V's far tip finds what stands there, and then the
    // V swings about the grip until it points back along the run, where the thrower has already been.
    private void HoldClearOfWalls(Vector3 restPosition, Quaternion restRotation)
    {
        var holder = Transform.Parent;
        thrower ??= GetComponentInParent<PlayerController>()?.Transform;
        if (hand is null || holder is null || thrower is null || hand.Parent != holder)
        {
            Transform.SetLocalPositionAndRotation(restPosition, restRotation);
            return;
        }
        var grip = hand.LocalPosition;
        var arm = restPosition - grip;
        // The mesh is gripped by one tip and centred on its middle, so the far tip lies about twice as far out.
        var far = holder.TransformPoint(grip + arm * 2f);
        var gripWorld = holder.TransformPoint(grip);
        var origin = new Vector3(thrower.Position.X, gripWorld.Y, thrower.Position.Z);
        var reach = far - origin;
        float length = reach.Length();
        bool blocked = length > 1e-4f && Engine.Physics().Raycast(origin, reach / length, length, TuckMask, QueryTriggerInteraction.Ignore);
        Tuck = Scalar.MoveTowards(Tuck, blocked ? 1f : 0f, TuckRate * Engine.Time.DeltaTime);
        if (Tuck <= 0f || arm.LengthSquared() < 1e-8f)
        {
            Transform.SetLocalPositionAndRotation(restPosition, restRotation);
            return;
        }
        var back = holder.InverseTransformDirection(-thrower.Forward);
        var swing = Rotation.Slerp(Quaternion.Identity, Rotation.FromToRotation(Vector3.Normalize(arm), back), Tuck);
        Transform.SetLocalPositionAndRotation(grip + Vector3.Transform(arm, swing), swing * restRotation);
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

    // A copy of the item swells and fades out where it was, then goes: every part of it fades (its body, its number)
    // and its sparkles stop, so nothing of it is left hanging over the course.
    private void Pulse(GameObject upsizeGO)
    {
        var source = upsizeGO.Transform;
        var copy = Instantiate(upsizeGO, source.Position, source.Rotation);
        copy.Transform.TweenLocalScale(PulseScale, PulseSeconds);
        // Every collider of the copy goes, whatever its shape, and at once: a copy that can still be touched is
        // collected again, and a later fixed step of this frame must not do that either.
        foreach (var collider in copy.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = false;
            Destroy(collider);
        }
        // It is no longer an item: its own start must not put the item's opaque colours back on.
        foreach (var item in copy.GetComponentsInChildren<Collectible>(includeInactive: true)) Destroy(item);
        copy.Tag = "Untagged";
        foreach (var renderer in copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (upsizeMaterial is null)
            {
                renderer.Enabled = false;
                continue;
            }
            // Each pulse fades its own copy; fading the shared material would leave every later pulse invisible.
            var material = new Material(upsizeMaterial);
            renderer.Material = material;
            material.TweenAlpha(0f, PulseSeconds, renderer);
        }
        foreach (var text in copy.GetComponentsInChildren<WorldText>(includeInactive: true)) text.TweenAlpha(0f, PulseSeconds);
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) particles.Stop(clear: true);
        Destroy(copy, PulseSeconds);
    }

    /// <summary>
    /// What the flying trigger volume meets; the layer matrix keeps the thrower, the floor and the held phase out.
    /// Enemies are cut in two, growth items collected, props left to burst on their own; all of those and objects
    /// tagged "Sliceable" are flown through. Anything else turns the boomerang back with sparks.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        if (tag == GameTags.Enemy)
        {
            Slice(other);
        }
        else if (tag == GameTags.Collectible)
        {
            Upsize(other.GameObject);
            Destroy(other.GameObject);
        }
        else if (tag == GameTags.Breakable)
        {
            effectController?.InstatiateSmokeParticles(other.Transform.Position);
        }

        if (tag is GameTags.Enemy or GameTags.Sliceable or GameTags.Breakable or GameTags.Collectible) return;
        ReturnBoomerang();
        PlaySound(bounceSound);
        effectController?.InstantiateSparkParticles(other.ClosestPointOnBounds(Transform.Position));
    }

    // The enemy's body as posed now is cut in two and the enemy goes; its face is kept aside.
    private void Slice(Collider other)
    {
        var victim = other.GameObject;
        // Police figures carry the tag too but no enemy body to cut: the boomerang flies through them.
        if (victim.GetComponent<Enemy>() is not { skinnedMeshRenderer: not null } enemy) return;
        var face = enemy.face;
        face?.Transform.SetParent(victim.Transform.Parent, worldPositionStays: true);

        var body = enemy.skinnedMeshRenderer!;
        // Cut from the pose itself: the halves are what a still copy of the body would give, without making one.
        var pieces = MeshSlicer.SliceCopyOf(body, Transform.Position, Transform.Up, body.SharedMaterials[0]);
        // When the plane misses, a still copy of the body stays in the enemy's place.
        if (pieces is null) StillCopy(body);

        Destroy(victim);
        var hitPoint = other.ClosestPointOnBounds(Transform.Position);
        // Out of the physics at once: the halves appear inside its body, and it must not reach the thrower in a
        // later step of this frame.
        victim.SetActive(false);
        if (enemy.sliceSound is { } sound) gameController?.effectsAudio?.PlayOneShot(sound);
        if (pieces is not null) ThrowApart(pieces, face, hitPoint);
    }

    private static GameObject StillCopy(SkinnedMeshRenderer body)
    {
        var snapshot = new Mesh("NewMesh");
        body.BakeMesh(snapshot);
        var copy = new GameObject("SlicedMesh");
        var from = body.Transform;
        copy.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        // The snapshot is in the renderer's own space: a scaled enemy needs its scale on the copy.
        copy.Transform.LocalScale = from.LossyScale;
        copy.AddComponent<MeshFilter>().Mesh = snapshot;
        var renderer = copy.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [.. body.SharedMaterials];
        renderer.CastShadows = body.CastShadows;
        return copy;
    }

    /// <summary>
    /// Cuts <paramref name="go"/> by the horizontal plane through the boomerang and throws the halves apart, the
    /// upper one up and ahead with <paramref name="face"/> riding on it. When the plane misses, the whole copy stays
    /// where it is.
    /// </summary>
    public void SliceMesh(GameObject go, GameObject? face, Vector3 hitPoint)
    {
        var capMaterial = go.GetComponent<Renderer>()!.SharedMaterials[0];
        var pieces = MeshSlicer.Slice(go, Transform.Position, Transform.Up, capMaterial);
        if (pieces is not null) ThrowApart(pieces, face, hitPoint);
    }

    /// <summary>
    /// Cuts <paramref name="body"/> as posed now by the horizontal plane through the boomerang, as an enemy's is
    /// cut, and throws the halves apart; the body itself is left as it is. When the plane misses, nothing happens.
    /// </summary>
    internal void SliceCopyOf(SkinnedMeshRenderer body, Vector3 hitPoint)
    {
        var pieces = MeshSlicer.SliceCopyOf(body, Transform.Position, Transform.Up, body.SharedMaterials[0]);
        if (pieces is not null) ThrowApart(pieces, null, hitPoint);
    }

    // The upper half goes up and ahead with the face riding on it, the lower one ahead.
    private void ThrowApart(GameObject[] pieces, GameObject? face, Vector3 hitPoint)
    {
        var lower = pieces[0];
        var upper = pieces[1];
        var position = lower.Transform.Position;
        upper.Transform.Position = position;
        lower.Transform.Position = position;

        foreach (var piece in pieces)
        {
            var collider = piece.AddComponent<MeshCollider>();
            collider.Convex = true;
            // Its outermost points only: a hull of all the cut body's vertices would cost milliseconds right now.
            collider.SetMesh(PieceHull.ExtremePoints(piece.GetComponent<MeshFilter>()!.Mesh!.Vertices), null);
        }
        foreach (var piece in pieces) Darken(piece.GetComponent<MeshRenderer>()!);

        var random = Engine.Random;
        var d = Breakable.Direction(rb.Velocity);
        upper.Layer = GameLayers.Dead;
        lower.Layer = GameLayers.Dead;
        var upperBody = upper.AddComponent<Rigidbody>();
        var lowerBody = lower.AddComponent<Rigidbody>();
        upperBody.AddForce(new Vector3(0f, UpperPop, 0f) + UpperThrow * d, ForceMode.Impulse);
        // A half is light enough that any spin impulse tops out at the speed limit: the spin is set there
        // directly, which spares the inertia an impulse needs and so a physics update in the middle of the frame.
        upperBody.AngularVelocity = upperBody.MaxAngularVelocity * random.OnUnitSphere();
        lowerBody.AngularDrag = 0f;
        lowerBody.AddForce(LowerThrow * d, ForceMode.Impulse);
        lowerBody.AngularVelocity = lowerBody.MaxAngularVelocity * random.OnUnitSphere();

        face?.Transform.SetParent(upper.Transform, worldPositionStays: true);
        effectController?.InstantiateDeathParticles(hitPoint);
        if (slicePause > 0f) Engine.Time.Freeze(slicePause);
    }

    // Every material of the piece, each its own copy, so that the enemies still standing keep their colours.
    private void Darken(MeshRenderer renderer)
    {
        foreach (var material in renderer.Materials)
        {
            material.TweenColor(Color.Black, Material.BaseColor, DarkenSeconds, renderer);
            material.TweenColor(deadColor, Material.EmissionColor, DarkenSeconds, renderer);
            material.TweenColor(Color.Black, Material.OutlineColor, DarkenSeconds, renderer);
        }
    }
}
