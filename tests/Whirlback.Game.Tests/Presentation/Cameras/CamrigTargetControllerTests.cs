/*
 * Tests how the rig fades figures in and out of a camera target group. AddMember puts a figure in
 * at weight 0 and an AddAfterDelay component raises it by 0.01 a frame; RemoveMember attaches a
 * RemoveAfterDelay that lowers it by the same step, then takes the figure out and destroys its
 * object. The ramps are components on the rig's own object, so the tests count them there to see
 * whether a fade is running. Expected results are given in whole frames, which makes them depend
 * on the fixture's fixed step.
 */
using System.Text.Json;
using Whirlback.Game.Presentation.Cameras;
using Whirlback.Game.Tests.Characters;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Presentation.Cameras;

public class CamrigTargetControllerTests
{
    /// <summary>
    /// The TargetGroup is added before the controller, so it is already on the object when the
    /// controller arrives.
    /// </summary>
    private static CamrigTargetController Rig()
    {
        var obj = new GameObject("Camera Group");
        obj.AddComponent<TargetGroup>();
        return obj.AddComponent<CamrigTargetController>();
    }

    private static float WeightOf(CamrigTargetController rig, Transform member)
    {
        int i = rig.group!.FindMember(member);
        // NaN marks a member that is not in the group. It fails the comparisons made on it, so a
        // missing member cannot pass for one of weight 0.
        return i < 0 ? float.NaN : rig.group.Members[i].Weight;
    }

    /// <summary>
    /// Destroyed ramps are left out, so the count covers only fades still running.
    /// </summary>
    private static int Ramps<T>(CamrigTargetController rig) where T : Component =>
        rig.GetComponents<T>().Count(r => !r.IsDestroyed);

    [Fact]
    public void AddMember_RampsTheWeightUpFrameByFrame_AndTheRampEndsJustUnderOne()
    {
        using var f = new CharacterFixture();
        var rig = Rig();
        var member = new GameObject("Figure").Transform;
        Assert.Same(rig, CamrigTargetController.instance);

        rig.AddMember(member);
        // The member is in the group at once, but at weight 0, so the camera does not jump towards
        // it.
        Assert.Equal(0f, WeightOf(rig, member));
        Assert.Equal(0f, rig.group!.Members[0].Radius);
        f.Step();
        Assert.Equal(0.01f, WeightOf(rig, member), 6);
        f.Step(49);
        Assert.Equal(0.5f, WeightOf(rig, member), 4);
        f.Step(50);
        float full = WeightOf(rig, member);
        // After 100 frames the sum of 100 float steps of 0.01 falls just short of 1, so the ramp
        // is still there for one more frame.
        Assert.True(full is > 0.999f and < 1f, $"weight {full}");
        Assert.Equal(1, Ramps<AddAfterDelay>(rig));

        f.Step();
        // The 101st frame removes the ramp without raising the weight, which stays just under 1.
        Assert.Equal(full, WeightOf(rig, member));
        Assert.Equal(0, Ramps<AddAfterDelay>(rig));
    }

    [Fact]
    public void RemoveMember_FromWeightOne_LeavesOnThe96thFrame_AndDestroysTheObject()
    {
        using var f = new CharacterFixture();
        var rig = Rig();
        var member = new GameObject("Figure").Transform;
        rig.group!.AddMember(member, 1f, 0f);

        rig.RemoveMember(member);
        // Asking twice must not fade it twice as fast.
        rig.RemoveMember(member);
        Assert.Equal(1, Ramps<RemoveAfterDelay>(rig));
        f.Step(95);
        // 95 steps of 0.01 bring 1 down to about 0.05, which still counts as in. The 96th would go
        // below that, so the member leaves instead.
        Assert.InRange(WeightOf(rig, member), 0.05f, 0.0501f);
        Assert.False(member.IsDestroyed);

        f.Step();
        Assert.Equal(-1, rig.group.FindMember(member));
        Assert.True(member.GameObject.IsDestroyed);
        Assert.Equal(0, Ramps<RemoveAfterDelay>(rig));
    }

    /// <summary>
    /// The threshold is 0.05. One step takes 0.059 to 0.049, so it goes on the first frame; 0.07
    /// passes 0.06 and 0.05 and goes on the third.
    /// </summary>
    [Theory]
    [InlineData(0.059f, 1)]
    [InlineData(0.07f, 3)]
    public void RemoveMember_OfALightMember_EndsAsSoonAsItWouldFallUnderTheThreshold(float weight, int frames)
    {
        using var f = new CharacterFixture();
        var rig = Rig();
        var member = new GameObject("Figure").Transform;
        rig.group!.AddMember(member, weight, 0f);
        rig.RemoveMember(member);

        f.Step(frames - 1);
        Assert.False(member.IsDestroyed);
        f.Step();
        Assert.True(member.IsDestroyed);
    }

    [Fact]
    public void RemoveMember_OfAnObjectOutsideTheGroup_DestroysItAtOnce()
    {
        using var f = new CharacterFixture();
        var rig = Rig();
        var stranger = new GameObject("Stranger").Transform;

        // An object outside the group has no weight to fade, so no ramp is made and it goes within
        // the next frame.
        rig.RemoveMember(stranger);
        f.Step();

        Assert.True(stranger.IsDestroyed);
        Assert.Equal(0, Ramps<RemoveAfterDelay>(rig));
    }

    [Fact]
    public void AddMember_DuringARemoval_CancelsIt_AndRampsBackUp()
    {
        using var f = new CharacterFixture();
        var rig = Rig();
        var member = new GameObject("Figure").Transform;
        rig.group!.AddMember(member, 1f, 0f);
        rig.RemoveMember(member);
        f.Step(30);
        float low = WeightOf(rig, member);

        rig.AddMember(member);
        f.Step(10);

        Assert.Equal(0, Ramps<RemoveAfterDelay>(rig));
        // Thirty frames of fading leave about 0.70. Ten frames of a ramp restarted from 0 would
        // reach only 0.1, so this also shows that the ramp resumes from the current weight.
        Assert.True(WeightOf(rig, member) > low);
        // 200 frames is longer than a full removal of 96, so a removal still pending would have
        // destroyed the member by now.
        f.Step(200);
        Assert.False(member.IsDestroyed);
        Assert.Equal(0, Ramps<AddAfterDelay>(rig));
    }

    [Fact]
    public void RemovingEveryMemberAtOnce_AndNullsOrDeadObjects_DoNotThrow()
    {
        using var f = new CharacterFixture();
        var rig = Rig();
        var parent = new GameObject("Crowd").Transform;
        var figures = Enumerable.Range(0, 3).Select(i => new GameObject("Figure " + i, parent).Transform).ToArray();

        // Adding a parent's children in bulk skips the ramp: they join in child order, at full
        // weight.
        rig.AddMembers(parent);
        Assert.Equal(figures, rig.group!.Members.Select(m => m.Target));
        Assert.All(rig.group.Members, m => Assert.Equal((1f, 0f), (m.Weight, m.Radius)));

        rig.AddMember(null);
        rig.RemoveMember(null);
        // All three fades started together and end on the same frame, so the group loses several
        // members within one update.
        foreach (var figure in figures) rig.RemoveMember(figure);
        f.Step(96);

        Assert.Empty(rig.group.Members);
        Assert.All(figures, t => Assert.True(t.IsDestroyed));
        // A destroyed transform is ignored just as null is, and the group stays empty.
        rig.AddMember(figures[0]);
        Assert.Empty(rig.group.Members);
    }

    [Fact]
    public void Dump_ListsTheGroupsMembersWithTheirWeights()
    {
        using var f = new CharacterFixture();
        var rig = Rig();
        rig.group!.AddMember(new GameObject("Leader").Transform, 1f, 0.5f);
        rig.AddMember(new GameObject("Figure").Transform);
        f.Step(25);

        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because that flushes its last output
        // into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            SceneDumper.WriteObjects(f.Engine, json);
            json.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(buffer.ToArray());
        var group = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "Camera Group")
            .GetProperty("components").GetProperty("TargetGroup").GetProperty("members");

        Assert.Equal(["Leader", "Figure"], group.EnumerateArray().Select(m => m.GetProperty("target").GetString()));
        // Twenty-five frames at 0.01 give 0.25, compared to three decimals because the float sum
        // is not exact.
        Assert.Equal(0.25, group[1].GetProperty("weight").GetDouble(), 3);
        Assert.Equal(0.5, group[0].GetProperty("radius").GetDouble());
    }
}
