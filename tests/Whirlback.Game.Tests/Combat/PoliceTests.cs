/*
 * Checks how a police figure takes damage and dies, and how a spawner lays such figures out in a
 * grid. The first test calls TakeDamage directly, with no boomerang involved, and looks for the
 * splash left behind. The second sets up a spawner by hand and compares its children with the
 * expected rows and columns.
 */
using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Tests.Combat;

public class PoliceTests
{
    [Theory]
    // where the figure stands (x), whether there is floor under it
    [InlineData(2f, true)]
    [InlineData(30f, false)]
    public void Police_DiesOnItsThirdHit_LeavingASplashOnTheFloorBelow_IfThereIsOne(float x, bool floor)
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, PoliceTemplate.Name, "Police", new Vector3(x, PoliceTemplate.PivotHeight, 12f)));
        var police = c.Find("Police")!.GetComponent<Police>()!;
        police.TakeDamage();
        police.TakeDamage();
        c.Step();
        // Two hits leave 1 health, so the third is the fatal one.
        Assert.Equal(1, police.health);
        Assert.False(police.GameObject.IsDestroyed);
        Assert.Empty(c.Loose("EnemySplash"));

        police.TakeDamage();
        c.Step();
        Assert.True(police.GameObject.IsDestroyed);
        var splashes = c.Loose("EnemySplash");
        if (!floor)
        {
            // With no floor below there is nothing to lay a splash on, and the figure dies without
            // one.
            Assert.Empty(splashes);
            return;
        }
        // On the floor top under it, lifted off along the normal, facing into the floor.
        var splash = Assert.Single(splashes).Transform;
        Assert.True(Vector3.Distance(new Vector3(x, 0.2f, 12f), splash.Position) < 1e-3f, $"{splash.Position}");
        Assert.True(VectorMath.Angle(splash.Forward, -Vector3.UnitY) < 0.1f);
    }

    /// <summary>
    /// Rows are numChars / numColumns rounded down: 42 in fours gives 10 rows and 40 figures, and 3
    /// in fours gives none.
    /// </summary>
    [Theory]
    // figures asked for, per row, figures made
    [InlineData(40, 4, 40)]
    [InlineData(42, 4, 40)]
    [InlineData(3, 4, 0)]
    [InlineData(6, 1, 6)]
    public void Spawner_LaysOutWholeRowsOnly_GoingBackFromItself(int numChars, int numColumns, int made)
    {
        using var c = new ThrowerCourse();
        var spawnerObject = new GameObject("Spawner");
        // Kept inactive while its fields are filled in, so that the spawner has its settings when
        // it is activated.
        spawnerObject.SetActive(false);
        spawnerObject.Transform.Position = new Vector3(1f, 0f, 20f);
        var spawner = spawnerObject.AddComponent<EnemySpawner>();
        spawner.prefab = Whirlback.Content.ContentLibrary.Of(c.Engine).Templates.Get(PoliceTemplate.Name);
        spawner.numChars = numChars;
        spawner.numColumns = numColumns;
        spawner.margin = 1.5f;
        spawnerObject.SetActive(true);
        c.Step();

        var figures = spawnerObject.Transform.Children.ToList();
        Assert.Equal(made, figures.Count);
        Assert.All(figures, f => Assert.NotNull(f.GameObject.GetComponent<Police>()));
        if (made == 0) return;
        int rows = made / numColumns;
        Assert.Equal(new Vector3(0f, 0.66f, 0f), figures[0].LocalPosition);
        // Local positions, so the spawner's own place does not count. For 40 figures in 4 columns
        // the last one is at x 1.5 × 3 = 4.5 and z -1.5 × 9 = -13.5.
        Assert.Equal(new Vector3(1.5f * (numColumns - 1), 0.66f, -1.5f * (rows - 1)), figures[^1].LocalPosition);
    }
}
