using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Combat;

/// <summary>Lays out a grid of police figures under itself: rows of <see cref="numColumns"/>, rows going back along −z.</summary>
public sealed class EnemySpawner : Behaviour
{
    public float margin = 1f;
    [ValueRange(1, 100)] public int numColumns = 4;

    /// <summary>Figures in total, rounded down to whole rows; at most the default, as a level caps its grids.</summary>
    [ValueRange(0, 40)] public int numChars = 40;

    /// <summary>Local height of every figure.</summary>
    public float y = 0.66f;

    public GameObject? prefab;

    // A grid of idle police stands in step, a drilled line: one animates, the rest take its pose (one draw for the
    // grid's bodies, one for their outlines, one for their faces).
    private readonly SharedPoses poses = new(1);

    protected override void Start()
    {
        if (prefab is null || numColumns <= 0) return;
        int rows = numChars / numColumns;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < numColumns; j++)
            {
                var figure = Instantiate(prefab, Transform);
                figure.Transform.LocalPosition = new Vector3(margin * j, y, -margin * i);
                poses.Add(figure);
            }
        }
    }

    protected override void LateUpdate() => poses.CopyPoses();
}
