using System.Globalization;
using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Airplane;

/// <summary>
/// How an airplane level is won: the last Giant's fall ends it. It is lost by the plane's crash, which the plane
/// reports itself; the arena's edge is soft (<see cref="ArenaBoundary"/>), so only what the plane flies into ends it.
/// </summary>
/// <remarks>
/// Sits on the level root beside <see cref="AirplaneSetup"/>; the level bar shows the share of Giants down. Giants
/// that share a name (a level file that names none) are told apart as "Giant 1", "Giant 2"… in the file's order.
/// </remarks>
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
            if (giant.GetComponent<Health>() is not { isDead: false }) continue;
            giants.Add(giant);
            giant.onDown.Add(OnGiantDown);
        }
        GiantsLeft = giants.Count;
        NameApart();
        if (giants.Count == 0) Engine.Log.Warning($"The airplane level {Transform.Root.GameObject.Name} has no Giant to shoot: it can only be lost.");
    }

    private void NameApart()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var shared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var giant in giants)
        {
            if (!seen.Add(giant.GameObject.Name)) shared.Add(giant.GameObject.Name);
        }
        if (shared.Count == 0) return;
        for (int i = 0; i < giants.Count; i++)
        {
            if (shared.Contains(giants[i].GameObject.Name)) giants[i].GameObject.Name = $"{giants[i].GameObject.Name} {(i + 1).ToString(CultureInfo.InvariantCulture)}";
        }
    }

    /// <summary>The nearest live Giant to <paramref name="from"/>, or null once all are down.</summary>
    public Giant? NearestLive(Vector3 from)
    {
        Count();
        Giant? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < giants.Count; i++)
        {
            var giant = giants[i];
            if (giant.IsDestroyed || giant.IsDown) continue;
            float d = Vector3.DistanceSquared(giant.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = giant;
            }
        }
        return best;
    }

    /// <summary>The top of any fallen Giant's body over <paramref name="point"/>, or −∞: what a plane must fly over.</summary>
    public float FallenBodyTopAt(Vector3 point)
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < giants.Count; i++)
        {
            if (giants[i].IsDown && !giants[i].IsDestroyed) top = MathF.Max(top, giants[i].BodyTopAt(point));
        }
        return top;
    }

    private void OnGiantDown()
    {
        GiantsLeft--;
        ModeTrace.Write(Engine, AirplaneSetup.Kind, "giantsLeft", GiantsLeft, static (w, n) => w.WriteNumber("left", n));
        if (GiantsLeft != 0 || GameController.instance is not { } controller) return;
        // Nothing left to aim at: the crosshair goes with the win.
        controller.crosshair?.GameObject.SetActive(false);
        controller.OnLevelEnd();
        GetComponent<AirplaneSetup>()?.WatchTheWin();
    }
}
