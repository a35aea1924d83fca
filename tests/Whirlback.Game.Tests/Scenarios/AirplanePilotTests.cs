using System.Numerics;
using Xunit.Abstractions;
using Whirlback.Game.Airplane;
using Whirlback.Game.Flow;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Plane = Whirlback.Game.Airplane.Airplane;

namespace Whirlback.Game.Tests.Scenarios;

/// <summary>
/// The shipped airplane levels flown by scripted people through the pointer, as a thumb would: one who only taps
/// to start, clumsy ones whose drags drift, and one who keeps the crosshair's ring on a Giant with a wobbly aim.
/// </summary>
public class AirplanePilotTests(ITestOutputHelper output)
{
    private static readonly string[] Files = ["airplane01.json", "airplane02.json", "airplane03.json"];

    /// <summary>What a scripted player does in one frame: nothing, or press, move or lift the finger at a point.</summary>
    internal readonly record struct Act(char Kind, float X = 0f, float Y = 0f)
    {
        public static readonly Act Wait = new('-');

        public static Act Press(float x, float y) => new('p', x, y);

        public static Act Move(float x, float y) => new('m', x, y);

        public static readonly Act Lift = new('r');
    }

    private const float X0 = 270f;
    private const float Y0 = 300f;

    // Open-loop players: each frame's act from the frame number alone, as a person who does not watch the plane.
    internal static readonly Dictionary<string, Func<int, Act>> Clumsy = new()
    {
        // Presses and holds; the thumb creeps 30 pixels down and 15 to the right over two seconds and stays there.
        ["creeping thumb"] = f => f == 0 ? Act.Press(X0, Y0) : f <= 120 ? Act.Move(X0 + (15f * f / 120f), Y0 - (30f * f / 120f)) : Act.Wait,
        // Swipes left and right to turn, sinking 25 pixels as it goes.
        ["swiper"] = f => f == 0 ? Act.Press(X0, Y0) : Act.Move(X0 + (70f * MathF.Sin(MathF.Tau * f / 180f)), Y0 - MathF.Min(25f, f / 6f)),
        // Short drags to one side and a little down, then lets go, over and over.
        ["lets go often"] = f =>
        {
            int c = f % 72;
            float side = (f / 72) % 2 == 0 ? 1f : -1f;
            return c == 0 ? Act.Press(X0, Y0)
                : c < 30 ? Act.Move(X0 + (side * 50f * c / 30f), Y0 - (20f * c / 30f))
                : c == 54 ? Act.Lift : Act.Wait;
        },
        // Pulls the thumb down to climb (the wrong way) for a second, lets go in a fright, then swipes gently.
        ["newcomer"] = f => f == 0 ? Act.Press(X0, Y0)
            : f < 30 ? Act.Move(X0, Y0 - (80f * f / 30f))
            : f == 60 ? Act.Lift
            : f == 120 ? Act.Press(X0, Y0)
            : f > 120 ? Act.Move(X0 + (40f * MathF.Sin(MathF.Tau * (f - 120) / 240f)), Y0 - 10f) : Act.Wait,
    };

    public static TheoryData<string, string> LevelsAndClumsyPilots()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files)
        {
            foreach (var pilot in Clumsy.Keys) data.Add(file, pilot);
        }
        return data;
    }

    public static TheoryData<string> Levels() => new(Files);

    private sealed record Flight(int CrashFrame, string? Hint, int GiantsDown, float Farthest, bool WarningShown, bool CurtainShown)
    {
        public override string ToString() => CrashFrame < 0 ? $"no crash, {GiantsDown} down, {Farthest:0} past the edge at most"
            : $"crashed at frame {CrashFrame} ({Hint?.Split('\n')[0]}), {GiantsDown} down";
    }

    private static Flight Fly(string file, Func<Scenario, int, Act> pilot, float seconds, Func<Scenario, bool>? stop = null)
    {
        using var s = new Scenario("--level", FlightAndBallLevelTests.IndexOf(file));
        s.Step(5);
        var plane = s.FindFirst<Plane>()!;
        var edge = s.FindFirst<ArenaBoundary>()!;
        var warning = s.FindFirst<BoundaryWarning>()!;
        var level = s.FindFirst<AirplaneLevel>()!;
        float farthest = float.NegativeInfinity;
        bool warned = false, curtain = false;
        int frames = (int)(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            var act = pilot(s, f);
            switch (act.Kind)
            {
                case 'p': s.Press(act.X, act.Y); break;
                case 'm': s.MoveTo(act.X, act.Y); break;
                case 'r': s.Release(); break;
                default: s.Step(); break;
            }
            var p = plane.Transform.Position;
            Vector3 min = edge.Min, max = edge.Max;
            farthest = MathF.Max(farthest, MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), MathF.Max(min.Z - p.Z, p.Z - max.Z)));
            warned |= warning.IsShowing;
            for (int w = 0; w < 4; w++) curtain |= edge.Curtain(w)!.GameObject.ActiveSelf;
            if (plane.damaged) return new Flight(f, plane.crashHint, level.GiantCount - level.GiantsLeft, farthest, warned, curtain);
            if (stop?.Invoke(s) == true) break;
        }
        return new Flight(-1, null, level.GiantCount - level.GiantsLeft, farthest, warned, curtain);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void APlayerWhoOnlyTapsToStart_FliesThirtySeconds_TurnedBackAtTheEdgeItSees(string file)
    {
        var flight = Fly(file, (_, f) => f == 0 ? Act.Press(X0, Y0) : f == 1 ? Act.Lift : Act.Wait, 30f);
        output.WriteLine($"{file}: {flight}");
        Assert.True(flight.CrashFrame < 0, $"{file}: {flight}");
        Assert.True(flight.CurtainShown && flight.WarningShown, $"{file}: the edge was not shown ({flight})");
        Assert.True(flight.Farthest < 60f, $"{file}: {flight}");
    }

    [Theory]
    [MemberData(nameof(LevelsAndClumsyPilots))]
    public void AClumsyPilot_SurvivesTwentySeconds(string file, string pilot)
    {
        var script = Clumsy[pilot];
        var flight = Fly(file, (_, f) => script(f), 20f);
        output.WriteLine($"{file}, {pilot}: {flight}");
        Assert.True(flight.CrashFrame < 0, $"{file}, {pilot}: {flight}");
    }

    // Steers the finger so the ring moves onto the nearest Giant's chest as it shows on the screen, with an aim that
    // wanders up to 2.5 degrees off it; it sees what a player sees and nothing more, and its thumb moves at most
    // 8 pixels a frame.
    internal static Func<Scenario, int, Act> RingHolder(int seed)
    {
        var random = new Random(seed);
        var wobble = Vector2.Zero;
        var finger = new Vector2(X0, Y0);
        return (s, f) =>
        {
            if (f == 0) return Act.Press(X0, Y0);
            if (f < 10) return Act.Wait;
            var camera = Camera.Main!;
            float pixelsPerDegree = s.Engine.ScreenHeight * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * Scalar.Deg2Rad) * Scalar.Deg2Rad;
            if (f % 30 == 1)
            {
                float angle = (float)random.NextDouble() * MathF.Tau, size = 2.5f * (float)random.NextDouble();
                wobble = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size * pixelsPerDegree;
            }
            var plane = s.FindFirst<Plane>()!;
            var giant = s.FindFirst<AirplaneLevel>()!.NearestLive(plane.Transform.Position);
            if (giant is null) return Act.Wait;
            var screen = camera.WorldToScreenPoint(giant.Chest);
            if (screen.Z <= 0f) return Act.Wait;
            var ring = GameController.instance!.crosshair!.Transform.Position;
            var error = new Vector2(screen.X - ring.X, screen.Y - ring.Y) + wobble;
            var want = new Vector2(X0, Y0) + Vector2.Clamp(error * 0.8f, new Vector2(-70f), new Vector2(70f));
            var step = want - finger;
            if (step.Length() > 8f) step = Vector2.Normalize(step) * 8f;
            finger += step;
            return Act.Move(finger.X, finger.Y);
        };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void APilotWhoHoldsTheRingOnAGiant_WithAWobblyAim_DownsIt(string file)
    {
        int firstDown = -1;
        var flight = Fly(file, RingHolder(seed: file.Length), 20f, s =>
        {
            var level = s.FindFirst<AirplaneLevel>()!;
            if (firstDown < 0 && level.GiantsLeft < level.GiantCount) firstDown = s.Frame;
            return firstDown >= 0 && s.Frame > firstDown + 180;
        });
        output.WriteLine($"{file}: {flight}, first down at frame {firstDown}");
        Assert.True(firstDown >= 0 && flight.CrashFrame < 0, $"{file}: {flight}");
    }

    [Fact]
    public void AfterTheWin_ThePlaneClimbsAwayOverTheFallingGiant_NotThroughIt()
    {
        using var s = new Scenario("--level", FlightAndBallLevelTests.IndexOf("airplane01.json"));
        s.Step(5);
        var plane = s.FindFirst<Plane>()!;
        var giant = s.FindFirst<Giant>()!;
        var pilot = RingHolder(seed: 3);
        int f = 0;
        while (!giant.IsDown && !plane.damaged && f < 60 * 20)
        {
            var act = pilot(s, f++);
            if (act.Kind == 'p') s.Press(act.X, act.Y);
            else if (act.Kind == 'm') s.MoveTo(act.X, act.Y);
            else s.Step();
        }
        Assert.True(giant.IsDown, "the Giant fell");
        Assert.True(GameController.instance!.IsLevelEnded);
        float closest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            s.Step();
            var p = plane.Transform.Position;
            closest = MathF.Min(closest, p.Y - giant.BodyTopAt(p));
            Assert.False(plane.damaged);
        }
        Assert.True(closest > 2f, $"the plane came within {closest} of the falling body");
        Assert.True(plane.Transform.Position.Y > 45f, "it climbed away");
        Assert.True(s.Find(plane.Transform.Root.GameObject.Name + "/Airplane/" + Plane.SpeedLinesName)!.ActiveSelf);
    }
}
