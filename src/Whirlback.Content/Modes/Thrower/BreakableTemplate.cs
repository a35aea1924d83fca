using System.Collections.Concurrent;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Content.Levels;
using Whirlback.Content.Sounds;
using Whirlback.Game;
using Whirlback.Game.Combat;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Templates.EffectParticles;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// Builds a breakable prop and its pre-broken version: the whole, tagged "Breakable", solid for the thrower, with a
/// <see cref="Breakable"/>; and a parent whose children are the real pieces of the same mesh, each in the place it
/// has in the whole, with a box collider fitted in its own frame.
/// </summary>
/// <remarks>
/// Props stand on the origin and reach above the boomerang's flight height, so a throw bursts them. The pre-broken
/// copy bursts by itself when made: splinters fly and the shatter sounds. Both are on layer "Default"; the
/// <see cref="Breakable"/> moves each piece to "Broken" as it throws it.
/// </remarks>
public static class BreakableTemplate
{
    public const string BrokenSuffix = "Broken";
    public const string PiecePrefix = "Piece ";

    /// <summary>
    /// One kind of prop: its mesh and materials (one per sub-mesh), the material of the broken faces, how many
    /// pieces it breaks into (with the seed of the break), the splinters' colour and whether it is round (an
    /// upright capsule for a collider) or square (its box).
    /// </summary>
    public sealed record Look(Mesh Mesh, Material[] Materials, Material Inside, int Pieces, int Seed, Color Splinters, bool Round);

    /// <summary>Registers the prop as <paramref name="name"/> and its pre-broken version as name + "Broken", sharing one look.</summary>
    public static void Register(TemplateLibrary library, string name, Func<Look> look)
    {
        var shared = new Lazy<Look>(look);
        library.Register(name + BrokenSuffix, () => Broken(name, shared.Value));
        library.Register(name, () => Whole(name, shared.Value, library.Get(name + BrokenSuffix)));
    }

    public static GameObject Whole(string name, Look look, GameObject broken)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = GameTags.Breakable;
        root.AddComponent<MeshFilter>().Mesh = look.Mesh;
        root.AddComponent<MeshRenderer>().SharedMaterials = look.Materials;
        AddCollider(root, look.Mesh, look.Round);
        var breakable = root.AddComponent<Breakable>();
        breakable.breakableVersionPrefab = broken;
        breakable.breakSound = Sounds.SoundClips.Clip("shatter");
        return root;
    }

    // A piece of a prop's fracture and the pose it rests in.
    private readonly record struct Fragment(Mesh Mesh, Vector3 Position, Quaternion Rotation);

    // Cutting a prop and settling its pieces gives the same for every engine and costs most of the first level
    // with that prop (its reload, or its start): done once per process, on whichever thread asks first (a window
    // run's warm-up asks early), the pieces' meshes shared as every mesh is.
    private static readonly ConcurrentDictionary<(string Name, int Vertices, int Pieces, int Seed), Lazy<Fragment[]>> Fractures = new();

    private static Fragment[] Fracture(Look look)
    {
        var pieces = BreakableFracture.Split(look.Mesh, look.Pieces, look.Seed);
        var random = new RandomSource(look.Seed);
        var fragments = new Fragment[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            var (position, rotation) = BreakableFracture.Settle(pieces[i], random);
            fragments[i] = new Fragment(pieces[i], position, rotation);
        }
        return fragments;
    }

    public static GameObject Broken(string name, Look look)
    {
        var root = GameObject.CreateTemplate(name + BrokenSuffix);
        Material[] materials = [.. look.Materials, look.Inside];
        var fragments = Fractures.GetOrAdd((name, look.Mesh.VertexCount, look.Pieces, look.Seed), _ => new Lazy<Fragment[]>(() => Fracture(look))).Value;
        for (int i = 0; i < fragments.Length; i++)
        {
            var (mesh, position, rotation) = fragments[i];
            var piece = new GameObject(PiecePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform);
            piece.Transform.SetLocalPositionAndRotation(position, rotation);
            piece.AddComponent<MeshFilter>().Mesh = mesh;
            piece.AddComponent<MeshRenderer>().SharedMaterials = materials;
            // A box each, fitted in the piece's own frame: a hull costs most of a millisecond to set up per copy,
            // and a burst makes them all at once.
            AddCollider(piece, mesh, round: false);
        }

        // On the root, not a child: every child is a piece that gets thrown.
        var bounds = look.Mesh.Bounds;
        var splinters = OneShot(root, 14, new ParticleRange(0.5f, 0.9f));
        Meshes(splinters, EffectMeshes.Chunk, look.Splinters, 0.25f);
        splinters.Shape = Sphere(bounds.Extents.X * 0.8f);
        splinters.StartSpeed = new ParticleRange(3f, 7f);
        splinters.StartSize = new ParticleRange(0.08f, 0.18f);
        splinters.StartRotation = new ParticleRange(0f, 360f);
        splinters.AngularVelocity = new ParticleRange(-540f, 540f);
        splinters.GravityModifier = 1.5f;
        splinters.Drag = 0.5f;
        splinters.SizeOverLifetime = new ParticleCurve((0f, 1f), (0.75f, 1f), (1f, 0f));

        var sound = root.AddComponent<AudioSource>();
        sound.Clip = SoundClips.Clip("shatter");
        sound.PlayOnAwake = true;
        return root;
    }

    // Round props stand in an upright capsule around their widest ring, square ones and the pieces in their box:
    // both are cheap to set up, unlike a hull, and every level copy of a prop makes its own.
    private static void AddCollider(GameObject obj, Mesh mesh, bool round)
    {
        var bounds = mesh.Bounds;
        if (round)
        {
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z);
            capsule.Height = bounds.Size.Y;
            capsule.Center = bounds.Center;
            return;
        }
        var box = obj.AddComponent<BoxCollider>();
        box.Size = bounds.Size;
        box.Center = bounds.Center;
    }
}
