using System.Numerics;
using System.Text.Json;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Platform.Cameras;

/// <summary>A member of a <see cref="TargetGroup"/>: its weight scales its pull on the framing (0: none), its radius is its size.</summary>
public record struct TargetGroupMember(Transform? Target, float Weight, float Radius);

/// <summary>
/// Weighted transforms that virtual cameras follow or look at as one: their weighted centre, and a radius about
/// it that holds every member. A camera whose target is this group's object takes these instead of its position.
/// </summary>
public sealed class TargetGroup : Behaviour, IDumpDetails
{
    private Vector3? _lastCenter;

    /// <summary>The members in order; edit entries in place to change weights (<c>Members[i] = Members[i] with { Weight = w }</c>).</summary>
    public List<TargetGroupMember> Members { get; } = new();

    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (FindMember(target) >= 0) return;
        Members.Add(new TargetGroupMember(target, weight, radius));
    }

    public void RemoveMember(Transform target)
    {
        int index = FindMember(target);
        if (index >= 0) Members.RemoveAt(index);
    }

    /// <summary>The index of <paramref name="target"/>'s entry, or -1.</summary>
    public int FindMember(Transform target)
    {
        for (int i = 0; i < Members.Count; i++)
        {
            if (Members[i].Target == target) return i;
        }
        return -1;
    }

    /// <summary>True when no live member has a weight above 0.</summary>
    public bool IsEmpty => HeaviestWeight() <= 0f;

    /// <summary>
    /// The weighted mean of the live members' positions. With nothing weighing, the last centre it had (at
    /// first, the group's own position), so cameras hold still rather than jump.
    /// </summary>
    public Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            float total = 0f;
            foreach (var m in Members)
            {
                if (!Counts(m)) continue;
                sum += m.Target!.Position * m.Weight;
                total += m.Weight;
            }
            if (total > 0f) _lastCenter = sum / total;
            return _lastCenter ??= Transform.Position;
        }
    }

    /// <summary>
    /// The radius of a sphere about <see cref="Center"/> around every member's own sphere; a member lighter than
    /// the heaviest reaches out in proportion, so members fading in or out ease the framing.
    /// </summary>
    public float Radius
    {
        get
        {
            float heaviest = HeaviestWeight();
            if (heaviest <= 0f) return 0f;
            var center = Center;
            float radius = 0f;
            foreach (var m in Members)
            {
                if (!Counts(m)) continue;
                float reach = (Vector3.Distance(m.Target!.Position, center) + MathF.Max(m.Radius, 0f)) * MathF.Min(1f, m.Weight / heaviest);
                radius = MathF.Max(radius, reach);
            }
            return radius;
        }
    }

    private float HeaviestWeight()
    {
        float heaviest = 0f;
        foreach (var m in Members)
        {
            if (Counts(m)) heaviest = MathF.Max(heaviest, m.Weight);
        }
        return heaviest;
    }

    private static bool Counts(in TargetGroupMember m) => m.Weight > 0f && EngineObject.IsAlive(m.Target);

    /// <summary>Dumps the members in order: the target's object name (null when gone), weight and radius.</summary>
    public void WriteDumpDetails(Utf8JsonWriter json)
    {
        json.WriteStartArray("members");
        foreach (var m in Members)
        {
            json.WriteStartObject();
            if (EngineObject.IsAlive(m.Target)) json.WriteString("target", m.Target!.Name);
            else json.WriteNull("target");
            json.WriteNumber("weight", Math.Round(m.Weight, 5));
            json.WriteNumber("radius", Math.Round(m.Radius, 5));
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
