using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Airplane;

/// <summary>
/// How an airplane level is won: the last Giant's death ends it. It is lost by the plane's crash, which the
/// plane reports itself; the arena is closed by solid invisible walls and a ceiling, so flying away is a crash too.
/// </summary>
public sealed class AirplaneLevel : Behaviour
{
    private readonly List<Giant> giants = new();

    public int GiantsLeft { get; private set; }

    protected override void Start()
    {
        foreach (var giant in Engine.FindAll<Giant>())
        {
            var health = giant.GetComponent<Health>();
            if (health is null || health.isDead) continue;
            giants.Add(giant);
            health.onDie.Add(OnGiantDown);
        }
        GiantsLeft = giants.Count;
        if (giants.Count == 0) Engine.Log.Warning($"The airplane level {Transform.Root.GameObject.Name} has no Giant to shoot: it can only be lost.");
    }

    /// <summary>The live Giants, in the order they were found.</summary>
    public IEnumerable<Giant> LiveGiants()
    {
        foreach (var giant in giants)
        {
            if (!giant.IsDestroyed && !giant.isDown) yield return giant;
        }
    }

    private void OnGiantDown()
    {
        GiantsLeft--;
        if (GiantsLeft == 0) GameController.instance?.OnLevelEnd();
    }
}
