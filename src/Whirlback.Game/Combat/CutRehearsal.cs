using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Combat;

/// <summary>
/// Goes once through what a cut does, on a snapshot of an enemy's body in a scratch world of its own, while the
/// level loads: the first real cut of a process then finds its code compiled instead of costing a visible hitch.
/// </summary>
/// <remarks>
/// A boomerang of the scratch world flies into a standing figure (the trigger contact and the dispatch by tag),
/// then cuts the enemy's body as posed now with <see cref="Boomerang.SliceCopyOf"/> itself, and the pieces fall
/// and tumble for a few frames. Nothing of the level is touched: the objects, bodies, tweens and random draws
/// belong to the throwaway engine, so the level plays the same with or without the rehearsal. What it warms is
/// compiled code, which lives as long as the process, so it runs once per process, on whichever thread starts a
/// level first (a window run's start-up warm-up does it on its own thread, sparing the first real frame).
/// </remarks>
internal static class CutRehearsal
{
    private const float Frame = 1f / 60f;

    private static int rehearsed;

    // A thread that holds the rehearsal claims it at its level's start and goes through it when it says so: a
    // window run's start-up warm-up first plays on through what the real first frame needs sooner.
    [ThreadStatic] private static bool holding;
    [ThreadStatic] private static (SkinnedMeshRenderer Body, EffectController? Effects)? held;

    /// <summary>Lets the next level start rehearse again, for tests that compare a rehearsed start with a plain one.</summary>
    internal static void Forget() => Interlocked.Exchange(ref rehearsed, 0);

    /// <summary>
    /// From now on a level started on this thread claims the process's rehearsal (no other thread's level does it)
    /// but keeps it for <see cref="RunHeld"/>.
    /// </summary>
    public static void Hold() => holding = true;

    /// <summary>Goes through the rehearsal this thread's level claimed, if it did, while its engine still stands; ends the hold.</summary>
    public static void RunHeld()
    {
        holding = false;
        if (held is not { } claim) return;
        held = null;
        if (!claim.Body.IsDestroyed) Rehearse(claim.Body, claim.Effects);
    }

    public static void Run(SkinnedMeshRenderer body, EffectController? effects)
    {
        if (body.SharedMesh is null || body.SharedMaterials.Length == 0 || Interlocked.Exchange(ref rehearsed, 1) == 1) return;
        if (holding)
        {
            held = (body, effects);
            return;
        }
        Rehearse(body, effects);
    }

    private static void Rehearse(SkinnedMeshRenderer body, EffectController? effects)
    {
        var live = Engine.Current;
        try
        {
            // The live renderer is only read: the cut's pieces are made in the scratch world.
            using var scratch = new Engine(0, new EngineLog(TextWriter.Null));
            RehearseIn(scratch, body, effects?.deathParticles);
        }
        finally
        {
            live?.MakeCurrent();
        }
    }

    private static void RehearseIn(Engine scratch, SkinnedMeshRenderer body, GameObject? deathParticles)
    {
        // The scratch world stands where the body does, so that its halves land on the floor.
        var at = body.Transform.Position;
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Transform.Position = new Vector3(at.X, 0f, at.Z);
        floor.Size = new Vector3(20f, 1f, 20f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        // The boomerang's side: a flying body whose trigger box meets a standing figure's capsule.
        var figure = new GameObject("Figure") { Tag = GameTags.Enemy };
        figure.Transform.Position = new Vector3(6f, 0f, 1f);
        figure.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);

        var flyer = new GameObject("Boomerang");
        flyer.Transform.Position = new Vector3(6f, 1f, 0f);
        var flight = flyer.AddComponent<Rigidbody>();
        flight.UseGravity = false;
        var trigger = new GameObject(Boomerang.ColliderChildName, flyer.Transform) { Tag = GameTags.Boomerang }.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.8f, 0.2f, 0.8f);
        var boomerang = flyer.AddComponent<Boomerang>();
        scratch.Step(Frame);
        // The burst of the cut, copied from the level's template into the scratch world.
        var effects = new GameObject("Effects").AddComponent<EffectController>();
        effects.deathParticles = deathParticles;
        boomerang.UseEffects(effects);
        flight.Velocity = new Vector3(0f, 0f, 20f);
        for (int i = 0; i < 4; i++) scratch.Step(Frame);
        figure.SetActive(false);

        // The cut itself, through the boomerang's own code, and the pieces' first tumbles.
        // Through the middle of the body as posed now.
        var posed = new Mesh("NewMesh");
        body.BakeMesh(posed);
        flyer.Transform.Position = Vector3.Transform(posed.Bounds.Center, body.Transform.LocalToWorldMatrix);
        boomerang.SliceCopyOf(body, flyer.Transform.Position);
        for (int i = 0; i < 4; i++) scratch.Step(Frame);
    }
}
