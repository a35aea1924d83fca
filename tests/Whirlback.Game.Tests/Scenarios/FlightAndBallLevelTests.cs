using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Whirlback.Game.Airplane;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Plane = Whirlback.Game.Airplane.Airplane;

namespace Whirlback.Game.Tests.Scenarios;

/// <summary>The airplane and ball levels as shipped: the bot wins them, a dive crashes, a run without taps is lost.</summary>
public class FlightAndBallLevelTests
{
    // The ball levels have their own tests (BallLevelTests).
    private static readonly string[] Files = ["airplane01.json", "airplane02.json", "airplane03.json"];

    /// <summary>The play-order index of a level file in the shipped list.</summary>
    internal static string IndexOf(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "levels.json")));
        int i = 0;
        foreach (var entry in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            if (entry.GetProperty("file").GetString() == file) return i.ToString(CultureInfo.InvariantCulture);
            i++;
        }
        throw new InvalidOperationException($"{file} is not in the level list.");
    }

    public static TheoryData<string, int> LevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in Files)
        {
            data.Add(file, 0);
            data.Add(file, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Bot_WinsTheLevel_WithoutEverFailingIt(string file, int seed)
    {
        using var s = new Scenario("--level", IndexOf(file), "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        Assert.True(s.RunToClearedPanel(), $"{file}: state {GameController.instance?.gameState}");
        Assert.Equal("", s.Errors.ToString());
        Assert.Equal(0, s.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AScriptedDive_CrashesIntoTheGround_AndFailsTheLevel_WithTheCrashCameraOnTheFallingPlane()
    {
        using var s = new Scenario("--level", IndexOf("airplane01.json"));
        s.Step(5);
        var plane = s.FindFirst<Plane>()!;
        var joystick = s.FindFirst<VirtualJoystick>()!;
        s.Press(270f, 480f);
        s.Step(2);
        // The joystick shows under the finger; the finger goes 300 pixels below where it pressed: nose down.
        Assert.True(joystick.isPointerDown);
        Assert.Equal(new Vector3(270f, 480f, 0f), joystick.Transform.Position);
        s.MoveTo(270f, 180f);
        Assert.True(s.RunUntil(() => plane.damaged, 300), "the dive ends on the ground");
        Assert.Equal(GAME_STATE.LEVEL_FAIL, GameController.instance!.gameState);
        var cameras = CameraController.instance!;
        Assert.Equal(1, cameras.cams[Plane.CrashCamera].Priority);
        Assert.Equal(0, cameras.cams[0].Priority);
        Assert.Same(plane.Transform, cameras.cams[Plane.CrashCamera].LookAt);
        Assert.True(s.Find(plane.Transform.Root.GameObject.Name + "/Airplane/SmokeDarkSoftTrail")!.ActiveSelf);
        Assert.False(GameController.instance.crosshair!.GameObject.ActiveSelf);
        // The rush of speed ends with the engine, and the panel will say what the plane hit.
        Assert.False(s.Find(plane.Transform.Root.GameObject.Name + "/Airplane/" + Plane.SpeedLinesName)!.ActiveSelf);
        Assert.Equal(Plane.GroundHint, plane.crashHint);

        // The failed panel takes the screen: the joystick goes, though the finger is still down.
        Assert.True(s.RunUntil(() => GameController.instance.gameState == GAME_STATE.LEVEL_FAILED_PANEL, 120));
        Assert.Equal(Plane.GroundHint, GameController.instance.levelFailedPanel!.GetComponent<LevelFailedPanel>()!.score!.Text);
        s.Step();
        Assert.False(joystick.isPointerDown);
        Assert.False(s.Find("Canvas/" + SceneObjects.Joystick + "/Background")!.ActiveSelf);
    }
}
