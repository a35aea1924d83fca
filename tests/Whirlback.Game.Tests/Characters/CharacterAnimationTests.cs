/*
 * Plays the character animations on figures built by CharacterFactory and checks what they do to
 * bones, events and root motion. The fixture owns one engine per test; a test builds a model,
 * fires triggers or plays a state, steps frames at 1/60 s and then reads the result. Layer 0
 * carries whole-body states such as run and die, and layer 1 carries the throw, so a figure can
 * throw while running. ThrowReceiver records the frame of a release, and Mover pushes a figure
 * forward where foot sliding is measured.
 */
using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using C = Whirlback.Content.Characters.CharacterAnimatorController;

namespace Whirlback.Game.Tests.Characters;

public sealed class CharacterAnimationTests : IDisposable
{
    private readonly CharacterFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public static TheoryData<CharacterVariant> Variants => new(Enum.GetValues<CharacterVariant>());

    [Theory]
    [MemberData(nameof(Variants))]
    public void Run_KeepsTheFootOnTheGroundStill_AtTheSpeedItWasMadeFor(CharacterVariant variant)
    {
        var model = CharacterFactory.Build(variant);
        var style = model.Style;
        model.Animator.Play(C.RunState);
        _fx.Step(5);
        // The clip moves the legs but not the root, so Mover supplies the travel. At exactly
        // RunSpeed the foot's backward swing should cancel the forward motion while it is down.
        model.Root.AddComponent<Mover>().speed = style.RunSpeed;

        // Over three cycles, follow the left foot while it is down and measure how far it drifts in the world.
        var foot = model.Bone(CharacterBones.FootLeft);
        // Run cycle length in seconds times three, divided by the frame time; the cast drops a
        // partial frame.
        int frames = (int)(3f * RunCycle(style) / CharacterFixture.Frame);
        var stances = new List<List<Vector3>>();
        List<Vector3>? current = null;
        for (int i = 0; i < frames; i++)
        {
            _fx.Step();
            var p = foot.Position;
            // The foot counts as down when its bone is within 0.004 of ankle height, the height it
            // has when the sole touches the ground.
            if (p.Y < style.AnkleHeight + 0.004f)
            {
                current ??= new List<Vector3>();
                current.Add(p);
            }
            else if (current is not null)
            {
                // A stance is stored when the foot lifts, so one still under way when the loop
                // ends is left out as incomplete.
                stances.Add(current);
                current = null;
            }
        }
        // Stances under three frames are too short to measure drift. Requiring two long ones keeps
        // the loop below from passing with nothing to check.
        Assert.True(stances.Count(s => s.Count >= 3) >= 2);
        foreach (var stance in stances.Where(s => s.Count >= 3))
        {
            // Height is removed so that just the slide along the ground counts, measured from the
            // first to the last frame of the stance.
            float drift = Vector3.Distance(stance[0] with { Y = 0f }, stance[^1] with { Y = 0f });
            Assert.True(drift < 0.03f, $"the {variant}'s foot slid {drift:0.000} over {stance.Count} frames of stance");
        }
    }

    [Fact]
    public void Throw_ReleasesOnce_SwallowsAReleaseWhileAway_AndCanThrowAgainAfterTheCatch()
    {
        var model = CharacterFactory.Build(CharacterVariant.Player);
        var receiver = model.Root.AddComponent<ThrowReceiver>();
        var animator = model.Animator;
        animator.SetTrigger(C.Run);
        _fx.Step(10);

        animator.SetTrigger(C.Throw);
        _fx.Step(60);
        Assert.Single(receiver.releases);
        // A second after the throw the arm layer waits in the ready state for a catch, while the
        // base layer has kept running undisturbed.
        Assert.True(animator.GetCurrentStateInfo(1).IsName(C.ReadyState));
        Assert.True(animator.GetCurrentStateInfo(0).IsName(C.RunState));

        // A release while the boomerang is away throws nothing, then or later.
        animator.SetTrigger(C.Throw);
        _fx.Step(5);
        // If the ignored throw trigger stayed set, this catch would return the layer to empty and
        // the leftover trigger would start a second throw during the 60 frames.
        animator.SetTrigger(C.Catch);
        _fx.Step(60);
        Assert.Single(receiver.releases);
        Assert.True(animator.GetCurrentStateInfo(1).IsName(C.EmptyState));

        // The trigger is taken by the next frame to run, whose number is one above the current
        // count.
        int taken = _fx.Engine.Time.FrameCount + 1;
        animator.SetTrigger(C.Throw);
        _fx.Step(30);
        Assert.Equal(2, receiver.releases.Count);
        // The release is 0.25 s into the throw: 15 frames after the frame that took the trigger.
        Assert.Equal(taken + 15, receiver.releases[1]);
    }

    [Fact]
    public void Catch_BeforeTheRelease_DoesNotCutTheThrowShort()
    {
        var model = CharacterFactory.Build(CharacterVariant.Player);
        var receiver = model.Root.AddComponent<ThrowReceiver>();
        model.Animator.SetTrigger(C.Throw);
        _fx.Step(3);
        // Three frames are 0.05 s into the throw, well before the release at 0.25 s. An early
        // catch must not skip the release event, or the boomerang would stay in the hand.
        model.Animator.SetTrigger(C.Catch);
        _fx.Step(40);
        Assert.Single(receiver.releases);
    }

    [Fact]
    public void Die_StaysDown_AndCarriesTheBodyBackOnlyWithRootMotion()
    {
        var still = CharacterFactory.Build(CharacterVariant.Player);
        var pushed = CharacterFactory.Build(CharacterVariant.Runner);
        // Both figures play the same death; just this one lets the clip move its root, which
        // separates the pose from the displacement.
        pushed.Animator.ApplyRootMotion = true;
        foreach (var m in new[] { still, pushed }) m.Animator.SetTrigger(C.Die);
        _fx.Step(90);
        // After 1.5 s the figures are lying down. Asking for idle then must have no effect, since
        // death has no way out by trigger.
        foreach (var m in new[] { still, pushed }) m.Animator.SetTrigger(C.Idle);
        _fx.Step(30);

        Assert.True(still.Animator.GetCurrentStateInfo(0).IsName(C.DieState));
        Assert.Equal(Vector3.Zero, still.Root.Transform.Position);
        Assert.InRange(pushed.Root.Transform.Position.Z, -0.8f, -0.6f);
        Assert.True(still.Head.Position.Y < 0.6f, $"head at {still.Head.Position}");
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void EveryState_PlaysOnEveryVariant_WithoutComplaint(CharacterVariant variant)
    {
        var model = CharacterFactory.Build(variant);
        model.Root.AddComponent<ThrowReceiver>();
        var animator = model.Animator;
        foreach (var layer in model.Controller.Layers)
        {
            int index = model.Controller.Layers.ToList().IndexOf(layer);
            foreach (var state in layer.States)
            {
                // Restarting at time 0 on the layer's own index plays the state directly, without
                // needing the transitions that lead to it.
                animator.Play(state.Name, index, 0f);
                _fx.Step(20);
            }
        }
        // Missing bones, clips or event receivers would show up in the log and not as exceptions,
        // hence the counts. The ThrowReceiver is added so the throw's event finds its method.
        Assert.Equal(0, _fx.Engine.Log.WarningCount + _fx.Engine.Log.ErrorCount);
    }

    [Fact]
    public void FaceShapes_FollowTheClips()
    {
        var model = CharacterFactory.Build(CharacterVariant.Runner);
        int smile = model.FaceRenderer.SharedMesh!.GetBlendShapeIndex(CharacterFace.Smile);
        int sad = model.FaceRenderer.SharedMesh!.GetBlendShapeIndex(CharacterFace.Sad);
        model.Animator.SetTrigger(C.Dance);
        _fx.Step(20);
        // Blend shape weights run to 100, so the smile must be fully on and the sad shape fully
        // off after a third of a second of dancing.
        Assert.Equal(100f, model.FaceRenderer.GetBlendShapeWeight(smile), 2);
        Assert.Equal(0f, model.FaceRenderer.GetBlendShapeWeight(sad), 2);
    }

    [Fact]
    public void CopiesOfAFigureTemplate_AnimateTheirOwnBones_OutOfStep()
    {
        var template = CharacterFactory.Build(CharacterVariant.Police, GameObject.CreateTemplate("Police"));
        var a = _fx.Engine.Instantiate(template.Root).GetComponent<Animator>()!;
        var b = _fx.Engine.Instantiate(template.Root, new Vector3(2f, 0f, 0f), Quaternion.Identity).GetComponent<Animator>()!;
        a.SetFloat(C.IdleCycleOffset, 0f);
        // Half a cycle apart, the two copies can't be in the same pose by sharing a phase, so the
        // chest rotations below must differ.
        b.SetFloat(C.IdleCycleOffset, 0.5f);
        _fx.Step(10);

        Assert.Same(a.Controller, b.Controller);
        var bodyA = a.Transform.Find("Model/Body")!.GetComponent<Whirlback.Platform.Rendering.SkinnedMeshRenderer>()!;
        var bodyB = b.Transform.Find("Model/Body")!.GetComponent<Whirlback.Platform.Rendering.SkinnedMeshRenderer>()!;
        // Skinned renderers refer to bones by reference. Copying must redirect those references
        // into the copy, or both figures would bend with one skeleton.
        Assert.True(bodyA.Bones[0].IsChildOf(a.Transform));
        Assert.True(bodyB.Bones[0].IsChildOf(b.Transform));
        var chest = CharacterBones.PathOf(CharacterBones.Chest);
        Assert.NotEqual(a.Transform.Find(chest)!.LocalRotation, b.Transform.Find(chest)!.LocalRotation);
        // The template's chest is still in its rest rotation, so animating the copies has not
        // written through to it.
        Assert.Equal(Quaternion.Identity, template.Chest.LocalRotation);
    }

    [Fact]
    public void CrowdFigure_HoldsAPropInItsRightHand_OnceRigLayerZeroIsOnAndRebuilt()
    {
        var model = CharacterFactory.Build(CharacterVariant.Crowd);
        var grip = new GameObject("Sign grip", model.Chest).Transform;
        // The offset puts the grip about 0.43 from the resting hand, out of the way enough to pass
        // the 0.3 check before the arm is bound to it.
        grip.Position = model.Bone(CharacterBones.HandRight).Position + new Vector3(0.05f, 0.35f, 0.25f);
        _fx.Step(3);
        var hand = model.Bone(CharacterBones.HandRight);
        Assert.True(Vector3.Distance(hand.Position, grip.Position) > 0.3f);

        model.RigBuilder!.Layers[0].Active = true;
        model.RightArmIK!.Target = grip;
        // Build has to follow the layer switch and the new target, because the rig takes them up
        // when it is rebuilt.
        model.RigBuilder.Build();
        _fx.Step(3);
        Assert.True(Vector3.Distance(hand.Position, grip.Position) < 0.01f, $"hand at {hand.Position}, grip at {grip.Position}");
        Assert.True(Vector3.Distance(model.Bone(CharacterBones.HandLeft).Position, grip.Position) > 0.3f);
    }

    /// <summary>
    /// Clips are made per style, so the cycle length must come from the same style as the model
    /// being measured.
    /// </summary>
    private static float RunCycle(CharacterStyle style) => CharacterFactory.ClipsFor(style).Run.Length;
}
