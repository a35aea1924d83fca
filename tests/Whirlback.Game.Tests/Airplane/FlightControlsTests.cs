/*
 * Runs the shipped airplane levels through Scenario, with the joystick, keys, autoplay and trace
 * that a real run has, where AirplaneTests uses a bare plane. The steering tests start from
 * FirstLevel, feed a thumb or keys, let the plane settle for some frames and then read its angles.
 * Frames here are shorter than a physics step: 30 frames hold 25 steps. The last two tests stand
 * apart: one reads a finished run's trace file, the other asks for crash hints without loading a
 * level.
 */
using System.Numerics;
using System.Text.Json;
using Whirlback.Content;
using Whirlback.Content.Modes.Airplane;
using Whirlback.Game.Airplane;
using Whirlback.Game.Flow;
using Whirlback.Game.Tests.Scenarios;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Plane = Whirlback.Game.Airplane.Airplane;

namespace Whirlback.Game.Tests.Airplane;

/// <summary>The shipped plane's controls as a thumb feels them, on the first airplane level: the joystick, the pitch, the keys, the trace.</summary>
public class FlightControlsTests
{
    /// <summary>
    /// Finds the level by its file name, so the tests do not depend on its place in the list, and
    /// runs five frames before the first input. The caller disposes the scenario.
    /// </summary>
    private static Scenario FirstLevel(params string[] extra)
    {
        var s = new Scenario(["--level", FlightAndBallLevelTests.IndexOf("airplane01.json"), .. extra]);
        s.Step(5);
        return s;
    }

    /// <summary>
    /// Folds angles above 180 to negative ones, so nose up and left turns read below zero.
    /// </summary>
    private static Vector3 SignedEuler(Plane plane)
    {
        var e = Rotation.ToEuler(plane.Transform.Rotation);
        static float S(float d) => d > 180f ? d - 360f : d;
        return new Vector3(S(e.X), S(e.Y), S(e.Z));
    }

    [Fact]
    public void TheKnobMeetsItsRimJustWhereTheSteeringStopsGrowing_AndStaysInsideTheRing()
    {
        using var s = FirstLevel();
        var plane = s.FindFirst<Plane>()!;
        var joystick = s.FindFirst<VirtualJoystick>()!;
        var knob = joystick.joystickImg!.Transform;
        // The knob's picture never leaves the ring's line, even at full travel.
        float ringRadius = joystick.backgroundImg!.GetComponent<Platform.UI.RectTransform>()!.Size.X / 2f;
        float knobRadius = joystick.joystickImg.GetComponent<Platform.UI.RectTransform>()!.Size.X / 2f;
        // Travel plus the knob's own radius is its furthest reach from the centre; it must stay
        // within 93 % of the ring's radius.
        Assert.True(joystick.radius + knobRadius <= ringRadius * 0.93f, $"{joystick.radius} + {knobRadius} over a ring of {ringRadius}");

        s.Press(270f, 300f);
        s.Step(3);
        // Gives the turn in degrees per physics step for a thumb held dx pixels to the side. The
        // first 30 frames let the steering settle and are not measured.
        float Turn(float dx)
        {
            s.MoveTo(270f + dx, 300f);
            s.Step(30);
            float before = SignedEuler(plane).Y;
            s.Step(30); // 25 physics steps
            // Takes the shorter way round when the yaw crosses 180: from 170 to -170 the
            // difference is -340, then -340 + 540 = 200, and 200 - 180 = 20 degrees to the right.
            float turned = ((SignedEuler(plane).Y - before) % 360f + 540f) % 360f - 180f;
            return turned / 25f;
        }
        // Half way out: half the knob's travel and half the turn.
        float half = Turn(plane.steerRange / 2f);
        Assert.Equal(joystick.radius / 2f, knob.LocalPosition.Length(), 0.5f);
        float full = Turn(plane.steerRange);
        Assert.Equal(joystick.radius, knob.LocalPosition.Length(), 0.5f);
        Assert.Equal(plane.steerDegrees, full, 0.02f);
        Assert.Equal(full / 2f, half, 0.02f);
        // Further out than the rim: neither the knob nor the turn goes further.
        float beyond = Turn(plane.steerRange * 2.5f);
        Assert.Equal(joystick.radius, knob.LocalPosition.Length(), 0.01f);
        Assert.Equal(full, beyond, 0.02f);
    }

    [Theory]
    [InlineData(true)]  // the thumb goes back to where it pressed
    [InlineData(false)] // the thumb lets go
    public void AfterAShortDive_ThePitchEasesBackToLevel(bool returns)
    {
        using var s = FirstLevel();
        var plane = s.FindFirst<Plane>()!;
        s.Press(270f, 300f);
        s.Step(3);
        // Drags down 40 pixels in strides of 4, like a moving thumb rather than a jump.
        for (int i = 1; i <= 10; i++) s.MoveTo(270f, 300f - (4f * i));
        s.Step(40);
        Assert.True(SignedEuler(plane).X > 8f, $"a nose-down pitch of {SignedEuler(plane).X}");
        if (returns)
        {
            // Retraces the same strides and ends exactly on the point of the press, with the thumb
            // still down.
            for (int i = 9; i >= 0; i--) s.MoveTo(270f, 300f - (4f * i));
        }
        else
        {
            s.Release();
        }
        // The shipped plane must level itself in this time. The bare plane in AirplaneTests keeps
        // its pitch under a still thumb, so the two set-ups differ on purpose in what they expect.
        s.RunSeconds(1.5f);
        Assert.InRange(SignedEuler(plane).X, -1.5f, 1.5f);
        Assert.False(plane.damaged);
    }

    [Fact]
    public void TheArrowKeys_TurnAndBankThePlane_AndPitchIt()
    {
        using var s = FirstLevel();
        var plane = s.FindFirst<Plane>()!;
        // No touch comes first: the key alone must start the level, as the state check below
        // shows.
        s.SetKey(Key.Left, true);
        s.Step(40);
        Assert.Equal(GAME_STATE.LEVEL_PLAYING, GameController.instance!.gameState);
        var e = SignedEuler(plane);
        Assert.True(e.Y < -20f, $"yaw {e.Y}");
        Assert.True(e.Z > 15f, $"left wing down: roll {e.Z}");
        s.SetKey(Key.Left, false);
        s.SetKey(Key.D, true);
        // Twice as long as the left turn, because the plane must first roll out of its left bank;
        // the yaw is then compared with the one at the end of that turn.
        s.Step(80);
        Assert.True(SignedEuler(plane).Y > e.Y + 20f);
        s.SetKey(Key.D, false);

        s.SetKey(Key.Up, true);
        s.Step(30);
        Assert.True(SignedEuler(plane).X < -10f, $"nose up: pitch {SignedEuler(plane).X}");
        s.SetKey(Key.Up, false);
        s.SetKey(Key.Down, true);
        // Longer than the climb, since the nose starts above level and has to come through it.
        s.Step(50);
        Assert.True(SignedEuler(plane).X > 5f, $"nose down: pitch {SignedEuler(plane).X}");
        // Let go: level again.
        s.SetKey(Key.Down, false);
        s.RunSeconds(2f);
        Assert.InRange(SignedEuler(plane).X, -2f, 2f);
        Assert.False(plane.damaged);
    }

    [Fact]
    public void TheTrace_ReportsEachGiantByItsOwnName_DownBeforeTheCountLeft()
    {
        using var dir = new TempFolder();
        var trace = Path.Combine(dir.Path, "t.jsonl");
        // The inner block disposes the scenario before the trace is read, so that the file is
        // finished and closed.
        using (var s = new Scenario("--level", FlightAndBallLevelTests.IndexOf("airplane02.json"), "--autoplay", "--trace", trace))
            Assert.True(s.RunUntil(() => GameController.instance?.gameState == GAME_STATE.LEVEL_COMPLETE_PANEL, 60 * 60));
        // Keeps only the airplane's own events, so other kinds in between cannot separate a
        // giant's fall from its count.
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == AirplaneSetup.Kind).ToList();
        var names = new List<string>();
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].GetProperty("what").GetString() != "giantDown") continue;
            names.Add(events[i].GetProperty("giant").GetString()!);
            Assert.Equal("giantsLeft", events[i + 1].GetProperty("what").GetString());
            // The name is added first, so the three falls must report 2, 1 and 0 left.
            Assert.Equal(3 - names.Count, events[i + 1].GetProperty("left").GetInt32());
        }
        // Sorted because the order in which autoplay brings the giants down is not part of the
        // rule.
        Assert.Equal(["Giant 1", "Giant 2", "Giant 3"], names.Order());
    }

    [Fact]
    public void TheFailedPanel_NamesWhatThePlaneFlewInto()
    {
        using var engine = new Engine(0, new Platform.Diagnostics.EngineLog(TextWriter.Null));
        var templates = ContentLibrary.Of(engine).Templates;
        // HintFor is given the templates themselves, so no level or flight is needed; a plain
        // object named Crate matches no special case and gets the general hint.
        Assert.Equal(Plane.GroundHint, Plane.HintFor(templates.Get(ArenaTemplates.Ground)));
        Assert.Equal(Plane.HillHint, Plane.HintFor(templates.Get(ArenaTemplates.Hill)));
        Assert.Equal(Plane.PillarHint, Plane.HintFor(templates.Get(ArenaTemplates.Pillar)));
        Assert.Equal(Plane.GiantHint, Plane.HintFor(templates.Get(GiantTemplate.Name)));
        Assert.Equal(Plane.CrashHint, Plane.HintFor(new GameObject("Crate")));
        // The edge is not a thing to fly into.
        Assert.Empty(templates.Get(ArenaTemplates.Bounds).GetComponentsInChildren<Collider>(includeInactive: true));
    }
}
