using Whirlback.Game.Runner;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Autoplay;

/// <summary>Which strategy plays a level: the first entry whose component the level holds, else the thrower's.</summary>
public static class AutoplayStrategies
{
    // A mode adds one line here, keyed by the set-up component its level root carries.
    private static readonly Entry[] Entries =
    [
        Entry.For<RunnerSetup>(engine => new RunnerStrategy(engine)),
        Entry.For<Crowd.CrowdSetup>(engine => new CrowdStrategy(engine)),
        Entry.For<Airplane.AirplaneSetup>(engine => new FlightStrategy(engine)),
        Entry.For<BallList.BallSetup>(engine => new BallStrategy(engine)),
    ];

    public static AutoplayStrategy Pick(Engine engine)
    {
        for (int i = 0; i < Entries.Length; i++)
        {
            if (Entries[i].Holds(engine)) return Entries[i].Create(engine);
        }
        return new ThrowerStrategy(engine);
    }

    private sealed record Entry(Func<Engine, bool> Holds, Func<Engine, AutoplayStrategy> Create)
    {
        public static Entry For<TComponent>(Func<Engine, AutoplayStrategy> create) where TComponent : class =>
            new(engine => engine.FindFirst<TComponent>() is not null, create);
    }
}
