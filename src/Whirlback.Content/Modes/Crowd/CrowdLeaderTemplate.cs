using System.Numerics;
using Whirlback.Game;
using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Crowd;

/// <summary>
/// The crowd's leader: an unseen body that follows the finger across the course (its own steering, not the
/// thrower's turn), carrying the crowd in thirty slots, with the crowd's shared footprint emitter.
/// </summary>
/// <remarks>
/// The root stands in the middle of the crowd. Slots lie in six
/// staggered rows of five, 0.75 apart across and 0.8 along, and fill from the middle out, so a small crowd stays
/// a tight bunch and a growing one widens evenly. The body has no collider of its own: its shapes are the figures'.
/// Level files set <c>CrowdLeader.startFigures</c> (12–20 in the shipped levels) and <c>PlayerController.speed</c>.
/// </remarks>
public static class CrowdLeaderTemplate
{
    public const string Name = "CrowdLeader";
    public const int Columns = 5;
    public const int Rows = 6;
    public const float Across = 0.75f;
    public const float Along = 0.8f;

    public static GameObject Build(GameObject figureTemplate)
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = GameTags.Player;
        root.Layer = GameLayers.Player;
        root.AddComponent<Animator>().Controller = LeaderController();
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var player = root.AddComponent<PlayerController>();
        player.speed = 6f;
        player.steersBody = false;
        root.AddComponent<CrowdSteering>();

        var slots = new GameObject("Slots", root.Transform).Transform;
        foreach (var (position, i) in SlotPositions().Select((p, i) => (p, i)))
            new GameObject($"Slot {i + 1}", slots).Transform.LocalPosition = position;

        var figures = new GameObject("Figures", root.Transform).Transform;
        var leader = root.AddComponent<CrowdLeader>();
        leader.figurePrefab = figureTemplate.GetComponent<Character>();
        leader.slots = slots;
        leader.figures = figures;
        leader.footprints = Footprints(root);
        // Five pose groups per sign hand: the rows nearest the camera no longer stride together.
        leader.poseLeadersPerHand = 5;
        // Three figures to a step and the ranks closed up, so that thirty figures climb all ten steps in the
        // second the bonus lasts.
        leader.figuresPerStep = 3;
        leader.closeRanks = 0.3f;
        leader.closeRanksSeconds = 0.25f;
        leader.bonusSpeed = 16f;
        return root;
    }

    // The controller fires its run, throw and catch triggers at its own animator; the leader has no body to move,
    // so they lead nowhere, and the figures' animators play the crowd.
    private static AnimatorController LeaderController()
    {
        var controller = new AnimatorController("Crowd leader");
        foreach (var trigger in new[] { "run", "throw", "catch", "idle", "die" }) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        controller.AddLayer("Base").AddState("Lead");
        return controller;
    }

    /// <summary>The slots in filling order: nearest the crowd's middle first, front before back on a tie.</summary>
    public static IReadOnlyList<Vector3> SlotPositions()
    {
        var all = new List<Vector3>();
        float depth = (Rows - 1) * Along;
        for (int row = 0; row < Rows; row++)
        {
            float stagger = row % 2 == 0 ? 0f : Across * 0.5f;
            for (int column = 0; column < Columns; column++)
            {
                float x = (column - (Columns - 1) * 0.5f) * Across + stagger - Across * 0.25f;
                all.Add(new Vector3(x, 0f, depth * 0.5f - row * Along));
            }
        }
        var middle = new Vector3(0f, 0f, Along * 0.5f);
        return all.OrderBy(p => MathF.Round(Vector3.DistanceSquared(p, middle), 3)).ThenByDescending(p => p.Z).ThenBy(p => p.X).ToArray();
    }

    private static ParticleSystem Footprints(GameObject root)
    {
        var obj = new GameObject("Footprints", root.Transform);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.RateOverTime = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 1.4f;
        ps.StartSize = 0.26f;
        ps.MaxParticles = 600;
        ps.StartColor = new ParticleColor(new Color(0.12f, 0.1f, 0.16f, 0.45f));
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        ps.Shape = new EmitterShape { Kind = EmitterShapeKind.Point };
        ps.RenderMode = ParticleRenderMode.HorizontalBillboard;
        var material = new Material("Particle", "Footprint") { Transparent = true };
        material.SetTexture(Material.BaseMap, FootprintTexture.Value);
        ps.Material = material;
        return ps;
    }

    private static readonly Lazy<Texture2D> FootprintTexture = new(() =>
    {
        var texture = new Texture2D(64, 64, "Footprint");
        texture.Fill((u, v) => Sole(new Vector2(u * 2f - 1f, v * 2f - 1f)));
        return texture;
    });

    // A shoe print pointing along +v: a rounded sole and a smaller heel, soft-edged.
    private static Color Sole(Vector2 p)
    {
        float sole = Ellipse(p - new Vector2(0f, 0.3f), 0.36f, 0.5f);
        float heel = Ellipse(p - new Vector2(0f, -0.55f), 0.28f, 0.3f);
        float d = MathF.Min(sole, heel);
        return Color.White.WithAlpha(Scalar.Clamp01(0.5f - d * 10f));
    }

    private static float Ellipse(Vector2 p, float rx, float ry) => new Vector2(p.X / rx, p.Y / ry).Length() - 1f;
}
