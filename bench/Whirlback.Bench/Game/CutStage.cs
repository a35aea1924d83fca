using Whirlback.Game.Thrower;
using System.Numerics;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.TestSupport;

namespace Whirlback.Bench.Game;

/// <summary>
/// The busiest shipped thrower level (by what it draws), headless, stopped a moment before its boomerang cuts an
/// enemy: an idle enemy is put in the runner's line, the runner throws at it, and the stage halts with the boomerang
/// just short of it, so that the next frame or two hold the cut. The bot played once to record the pointer; the
/// stages replay it, so the frames timed are the game's alone, without the bot's search.
/// </summary>
internal sealed class CutStage : IDisposable
{
    public const float Frame = 1f / 60f;
    private const int MaxFrames = 30;
    private const int PutAt = 90;
    private const int MaxWait = 120;

    // Found once per process: finding the busiest level loads every level, and the bot's run is the same each time.
    private static int? _busiest;
    private static InputScript? _recording;
    private static int _stopAt;

    private readonly Enemy _victim;

    private CutStage(Engine engine, Enemy victim)
    {
        Engine = engine;
        _victim = victim;
    }

    public Engine Engine { get; }

    public static CutStage Prepare()
    {
        _busiest ??= BusiestLevel.Find(l => l.levelPrefab?.GetComponent<ThrowerSetup>() is not null);
        _recording ??= Record(_busiest.Value);

        var engine = BusiestLevel.Open(_busiest.Value, _recording);
        Enemy? victim = null;
        for (int frame = 1; frame <= _stopAt; frame++)
        {
            engine.Step(Frame);
            if (frame == PutAt) victim = PutInLine(engine);
        }
        if (victim is null || !BoomerangJustShort(engine, victim))
            throw new InvalidOperationException("the replay did not reach the moment before the cut");
        return new CutStage(engine, victim);
    }

    // The bot plays up to the moment before the cut, then the enemy steps aside so that the recording process makes
    // no cut of its own (the first-cut benchmark times the process's first); the frames after are recorded too.
    private static InputScript Record(int level)
    {
        _stopAt = 0;
        Enemy? victim = null;
        var script = BusiestLevel.Record(level, PutAt + MaxWait + MaxFrames, (engine, frame) =>
        {
            if (frame == PutAt) victim = PutInLine(engine);
            if (victim is null || _stopAt > 0 || !BoomerangJustShort(engine, victim)) return;
            _stopAt = frame;
            victim.Transform.Position += new Vector3(40f, 0f, 0f);
        });
        return _stopAt > 0 ? script : throw new InvalidOperationException("the bot did not throw at the enemy in its line");
    }

    private static Enemy PutInLine(Engine engine)
    {
        var player = engine.FindFirst<PlayerController>()!;
        var victim = engine.FindAll<Enemy>().FirstOrDefault(e => e.Transform.Position.Z > player.Transform.Position.Z + 12f)
            ?? throw new InvalidOperationException("the busiest level has no enemy ahead");
        victim.range = 0.5f;
        victim.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 9f);
        return victim;
    }

    private static bool BoomerangJustShort(Engine engine, Enemy victim)
    {
        var boomerang = engine.FindFirst<PlayerController>()!.boomerang!;
        return boomerang.IsForward && victim.Transform.Position.Z - boomerang.Transform.Position.Z < 1.4f;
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
