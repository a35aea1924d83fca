/*
 * Checks the shipped combat templates and the level loader against what the combat code needs from
 * them. Library gives each test a fresh engine with its ContentLibrary, from which templates are
 * fetched by name and inspected, usually without being placed in a scene. Volume measures props
 * and their broken pieces in one common space, so the pieces can be added up and compared with the
 * whole. The level test works on a temporary copy of the level folder, rewrites one level file and
 * reads the placed objects back from the loaded prefab.
 */
using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Slicing;

namespace Whirlback.Game.Tests.Combat;

public class CombatContentTests
{
    /// <summary>
    /// The level files are expected next to the test binaries; they are read and copied from here,
    /// not written.
    /// </summary>
    private static readonly string ShippedLevels = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>
    /// The caller owns the engine and disposes it. The library is obtained through the engine, so
    /// each test gets one tied to its own.
    /// </summary>
    private static (Engine Engine, ContentLibrary Content) Library()
    {
        var engine = new Engine(0, new EngineLog(TextWriter.Null));
        return (engine, ContentLibrary.Of(engine));
    }

    // Closed meshes only: the sum over triangles of the tetrahedra they span with the origin.
    private static float Volume(Mesh mesh, Matrix4x4 place)
    {
        // Vertices are placed first so that a piece is measured where it sits in the whole.
        // Rotation and translation don't change the volume of a closed mesh, and a positive result
        // means that its faces point outward.
        var v = mesh.Vertices.Select(p => Vector3.Transform(p, place)).ToArray();
        var t = mesh.Triangles;
        float volume = 0f;
        for (int i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        return volume;
    }

    [Theory]
    [InlineData(CrateTemplate.Name, 8)]
    [InlineData(BarrelTemplate.Name, 8)]
    [InlineData(VaseTemplate.Name, 10)]
    public void Prop_ReachesTheFlightHeight_AndItsPreBrokenPiecesFitBackIntoTheWhole(string name, int pieces)
    {
        var (engine, content) = Library();
        using var _ = engine;
        var whole = content.Templates.Get(name);
        var broken = content.Templates.Get(name + BreakableTemplate.BrokenSuffix);
        Assert.Equal(GameTags.Breakable, whole.Tag);
        Assert.Same(broken, whole.GetComponent<Breakable>()!.breakableVersionPrefab);
        var mesh = whole.GetComponent<MeshFilter>()!.Mesh!;
        // The flight plane must pass at least 0.3 above the prop's bottom and 0.2 below its top;
        // at a flight height of 1.54 the prop has to reach 1.74.
        Assert.InRange(Boomerang.FlightHeight, mesh.Bounds.Min.Y + 0.3f, mesh.Bounds.Max.Y - 0.2f);
        float wholeVolume = Volume(mesh, Matrix4x4.Identity);
        Assert.True(wholeVolume > 0.5f, $"{name} faces outward and has a body: {wholeVolume}");

        // Real pieces: closed, outward, together exactly as much as the whole, each where it sits in the whole.
        var children = broken.Transform.Children.ToList();
        Assert.Equal(pieces, children.Count);
        float sum = 0f;
        // A default Bounds has zero size, which the loop below takes as the sign that no vertex
        // has been added yet.
        var together = new Bounds();
        foreach (var child in children)
        {
            var piece = child.GameObject.GetComponent<MeshFilter>()!.Mesh!;
            // System.Numerics multiplies row vectors, so the left matrix acts first: the piece is
            // turned about its own origin and then moved. The other order would swing it around
            // the whole's origin.
            var place = Matrix4x4.CreateFromQuaternion(child.LocalRotation) * Matrix4x4.CreateTranslation(child.LocalPosition);
            float volume = Volume(piece, place);
            Assert.True(volume > 0f);
            sum += volume;
            foreach (var v in piece.Vertices)
            {
                var p = Vector3.Transform(v, place);
                // The first vertex starts the box, so the origin isn't included by accident. Its
                // tiny size of 1e-6 makes the zero-size test fail from then on, and later vertices
                // extend the box.
                if (together.Size == Vector3.Zero) together = new Bounds(p, new Vector3(1e-6f));
                else together.Encapsulate(p);
            }
            // Its box collider fits it: the piece fills a fair share of the box.
            var box = child.GameObject.GetComponent<BoxCollider>()!;
            // Both sizes are in the piece's own space, so the child's rotation plays no part.
            Assert.Equal(piece.Bounds.Size, box.Size);
            Assert.True(volume > 0.25f * box.Size.X * box.Size.Y * box.Size.Z, $"{child.Name} fills {volume / (box.Size.X * box.Size.Y * box.Size.Z):P0} of its box");
            Assert.Equal(mesh.SubMeshCount + 1, piece.SubMeshCount); // the whole's looks and one inside
            // The last submesh holds the inside faces; an empty one would mean that the piece has
            // no broken surface to show.
            Assert.NotEmpty(piece.GetTriangles(piece.SubMeshCount - 1));
        }
        Assert.Equal(wholeVolume, sum, wholeVolume * 0.01f);
        // Matching volumes alone would also pass with a piece out of place, since moving it
        // doesn't change its volume. Matching outer corners catch a piece that sticks out or
        // leaves the hull short.
        Assert.True(Vector3.Distance(mesh.Bounds.Min, together.Min) < 1e-3f && Vector3.Distance(mesh.Bounds.Max, together.Max) < 1e-3f);
    }

    [Fact]
    public void Enemy_IsCutThroughTheChest_BelowItsFace_WhichIsNotPartOfTheBody()
    {
        var (engine, content) = Library();
        using var _ = engine;
        var template = content.Templates.Get(EnemyTemplate.Name);
        Assert.Equal(GameTags.Enemy, template.Tag);
        Assert.Equal(Layers.Default, template.Layer);
        var enemy = template.GetComponent<Enemy>()!;
        var body = enemy.skinnedMeshRenderer!;
        var face = enemy.face!;
        Assert.True(body.Transform.IsChildOf(template.Transform) && face.Transform.IsChildOf(template.Transform));
        // The face hangs beside the body, under the enemy, so it isn't part of the skinned mesh
        // that gets cut and can be moved as one object.
        Assert.False(face.Transform.IsChildOf(body.Transform));
        Assert.True(template.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(enemy.sliceSound);

        var copy = engine.Instantiate(template);
        // The frame is needed before the pose is read: the face height and the baked mesh are
        // those of the running enemy, not of the untouched template.
        engine.Step(1f / 60f);
        var e = copy.GetComponent<Enemy>()!;
        Assert.True(e.face!.Transform.Position.Y > Boomerang.FlightHeight + 0.2f, "the face rides on the upper half");
        var posed = new Mesh();
        e.skinnedMeshRenderer!.BakeMesh(posed);
        // Cut returns whether the plane really divided the mesh. The two halves go to throwaway
        // meshes because the answer alone matters here.
        Assert.True(new MeshCutter().Cut(posed, new Vector3(0f, Boomerang.FlightHeight, 0f), Vector3.UnitY, new Mesh(), new Mesh()));
    }

    [Fact]
    public void PoliceAndCatchVolume_AreWhatTheirPartsExpect()
    {
        var (engine, content) = Library();
        using var _ = engine;
        var police = content.Templates.Get(PoliceTemplate.Name);
        Assert.Equal(GameTags.Enemy, police.Tag);
        Assert.Equal(3, police.GetComponent<Police>()!.health);
        // The model hangs below the root by the pivot height, so a root placed at that height has
        // its model's origin at ground level.
        Assert.Equal(-PoliceTemplate.PivotHeight, police.Transform.Find("Model")!.LocalPosition.Y);

        var catcher = content.Templates.Get(CatchVolumeTemplate.Name);
        Assert.NotNull(catcher.GetComponent<ObjectCatcher>());
        Assert.True(catcher.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void LevelFile_PlacesEnemiesPropsAndCatchVolumes_WithTheirFields()
    {
        using var dir = new TempFolder();
        foreach (var file in Directory.GetFiles(ShippedLevels)) File.Copy(file, dir.File(Path.GetFileName(file)));
        // The first level's file, rewritten.
        using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("levels.json")));
        var first = list.RootElement.GetProperty("levels")[0];
        // The new text goes under the file name the level list already uses, so levels.json needs
        // no change and the loader finds it in the first level's place.
        File.WriteAllText(dir.File(first.GetProperty("file").GetString()!), """
            { "name": "Combat Check", "objects": [
              { "template": "Enemy", "position": [0, 0, 20], "fields": { "Enemy": { "speed": 7, "range": 14, "enemyState": "STOP" } } },
              { "template": "Police", "position": [2, 0.66, 25], "fields": { "Police": { "health": 5 } } },
              { "template": "Crate", "position": [-2, 0, 30], "scale": [1.2, 1.2, 1.2] },
              { "template": "Barrel", "position": [2, 0, 30] },
              { "template": "Vase", "position": [0, 0, 34] },
              { "template": "CatchVolume", "position": [0, -6, 40], "fields": { "BoxCollider": { "Size": [40, 2, 140] } } }
            ] }
            """);
        var (engine, content) = Library();
        using var _ = engine;
        // The folder has to be set before LoadLevels, which reads from it.
        content.LevelFolder = dir.Path;
        var errors = new StringWriter();
        var level = content.LoadLevels(errors).Single(l => l.name == "Combat Check").levelPrefab!;
        // The other shipped levels are loaded from the same folder, so an empty error text covers
        // them as well as the rewritten one.
        Assert.Equal("", errors.ToString());

        // The children come in the order of the file's objects array: 0 is the enemy, 1 the
        // police, 2 the crate and 5 the catch volume.
        var placed = level.Transform.Children.Select(t => t.GameObject).ToList();
        var enemy = placed[0].GetComponent<Enemy>()!;
        // The enemy state is written as the enum member's name in the file, the other two as plain
        // numbers.
        Assert.Equal((7f, 14f, ENEMY_STATE.STOP), (enemy.speed, enemy.range, enemy.enemyState));
        // The template starts with a health of 3, so 5 can only come from the level file.
        Assert.Equal(5, placed[1].GetComponent<Police>()!.health);
        Assert.Equal(new Vector3(1.2f), placed[2].Transform.LocalScale);
        // Size arrives as a three-number array and belongs to a platform component, so field
        // overrides reach beyond the game's own behaviours.
        Assert.Equal(new Vector3(40f, 2f, 140f), placed[5].GetComponent<BoxCollider>()!.Size);
    }
}
