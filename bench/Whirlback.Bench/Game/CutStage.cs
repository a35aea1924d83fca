using System.Numerics;
using Whirlback.Content.Levels;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;

namespace Whirlback.Bench.Game;

/// <summary>
/// The busiest shipped thrower level (by what it draws), headless, played by the bot, stopped a moment before its boomerang cuts an enemy:
/// an idle enemy is put in the runner's line, the bot throws at it, and the stage halts with the boomerang just
/// short of it, so that the next frame or two hold the cut.
/// </summary>
internal sealed class CutStage : IDisposable
{
    public const float Frame = 1f / 60f;
    private const int MaxFrames = 30;

    // The busiest of the thrower levels, found once per process: finding it loads every level.
    private static int? busiest;

    private readonly Enemy _victim;

    private CutStage(Engine engine, Enemy victim)
    {
        Engine = engine;
        _victim = victim;
    }

    public Engine Engine { get; }

    public static CutStage Prepare()
    {
        busiest ??= BusiestLevel.Find(l => l.levelPrefab?.GetComponent<ThrowerSetup>() is not null);
        var engine = BusiestLevel.Open(busiest.Value, null);
        for (int i = 0; i < 90; i++) engine.Step(Frame);

        var player = engine.FindFirst<PlayerController>()!;
        var victim = engine.FindAll<Enemy>().FirstOrDefault(e => e.Transform.Position.Z > player.Transform.Position.Z + 12f)
            ?? throw new InvalidOperationException("the busiest level has no enemy ahead");
        victim.range = 0.5f;
        victim.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 9f);
        var boomerang = player.boomerang!;
        for (int i = 0; i < 120; i++)
        {
            if (boomerang.IsForward && victim.Transform.Position.Z - boomerang.Transform.Position.Z < 1.4f) return new CutStage(engine, victim);
            engine.Step(Frame);
        }
        throw new InvalidOperationException("the bot did not throw at the enemy in its line");
    }

    /// <summary>Steps whole frames until the enemy has been cut; returns how many it took.</summary>
    public int RunToTheCut()
    {
        Engine.MakeCurrent();
        for (int i = 1; i <= MaxFrames; i++)
        {
            Engine.Step(Frame);
            if (!_victim.GameObject.ActiveSelf || _victim.GameObject.IsDestroyed) return i;
        }
        throw new InvalidOperationException("the boomerang missed the enemy");
    }

    /// <summary>The same frames with the enemy taken out of the boomerang's way: what they cost without a cut.</summary>
    public void RunWithoutTheCut(int frames)
    {
        Engine.MakeCurrent();
        _victim.Transform.Position += new Vector3(40f, 0f, 0f);
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
        if (!_victim.GameObject.ActiveSelf) throw new InvalidOperationException("the enemy was cut after all");
    }

    public void Dispose() => Engine.Dispose();
}
