using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Airplane;

/// <summary>
/// How an airplane level is won: the last Giant's death ends it. It is lost by the plane's crash, which the plane
/// reports itself; the arena is closed by solid invisible walls and a ceiling, so flying away is a crash too.
/// </summary>
/// <remarks>Sits on the level root beside <see cref="AirplaneSetup"/>; the level bar shows the share of Giants down.</remarks>
public sealed class AirplaneLevel : Behaviour, ILevelProgress
{
    private readonly List<Giant> giants = new();
    private bool counted;

    public int GiantCount => giants.Count;

    public int GiantsLeft { get; private set; }

    public float LevelProgress => giants.Count == 0 ? 0f : 1f - ((float)GiantsLeft / giants.Count);

    protected override void Start() => Count();

    private void Count()
    {
        if (counted) return;
        counted = true;
        foreach (var giant in Engine.FindAll<Giant>())
        {
            if (giant.GetComponent<Health>() is not { isDead: false } health) continue;
            giants.Add(giant);
            health.onDie.Add(OnGiantDown);
        }
        GiantsLeft = giants.Count;
        if (giants.Count == 0) Engine.Log.Warning($"The airplane level {Transform.Root.GameObject.Name} has no Giant to shoot: it can only be lost.");
    }

    /// <summary>The nearest live Giant to <paramref name="from"/>, or null once all are down.</summary>
    public Giant? NearestLive(System.Numerics.Vector3 from)
    {
        Count();
        Giant? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < giants.Count; i++)
        {
            var giant = giants[i];
            if (giant.IsDestroyed || giant.IsDown) continue;
            float d = System.Numerics.Vector3.DistanceSquared(giant.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = giant;
            }
        }
        return best;
    }

    private void OnGiantDown()
    {
        GiantsLeft--;
        ModeTrace.Write(Engine, AirplaneSetup.Kind, "giantsLeft", GiantsLeft, static (w, n) => w.WriteNumber("left", n));
        if (GiantsLeft != 0 || GameController.instance is not { } controller) return;
        // Nothing left to aim at: the crosshair goes with the win.
        controller.crosshair?.GameObject.SetActive(false);
        controller.OnLevelEnd();
    }
}
