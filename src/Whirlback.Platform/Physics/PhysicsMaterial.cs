namespace Whirlback.Platform.Physics;

/// <summary>How two touching materials mix their friction or bounciness.</summary>
/// <remarks>When the two sides ask for different rules, the later one in this list wins.</remarks>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}

/// <summary>The surface of a collider: how much it grips and how much it bounces.</summary>
/// <param name="Friction">Resistance to sliding, 0 (ice) and up.</param>
/// <param name="Bounciness">Share of the approach speed given back, from 0 (dead) to 1.</param>
public readonly record struct PhysicsMaterial(
    float Friction,
    float Bounciness,
    PhysicsMaterialCombine FrictionCombine = PhysicsMaterialCombine.Average,
    PhysicsMaterialCombine BounceCombine = PhysicsMaterialCombine.Maximum)
{
    /// <summary>What every collider has unless told otherwise: a firm grip for characters on floors, no bounce.</summary>
    public static readonly PhysicsMaterial Default = new(0.6f, 0f);

    /// <summary>Slides on everything it touches, whatever the other side's grip.</summary>
    public static readonly PhysicsMaterial Frictionless = new(0f, 0f, PhysicsMaterialCombine.Minimum);

    /// <summary>The friction of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float CombineFriction(in PhysicsMaterial a, in PhysicsMaterial b) =>
        Combine(a.Friction, b.Friction, (PhysicsMaterialCombine)Math.Max((int)a.FrictionCombine, (int)b.FrictionCombine));

    /// <summary>The bounciness of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static float CombineBounciness(in PhysicsMaterial a, in PhysicsMaterial b) =>
        Combine(a.Bounciness, b.Bounciness, (PhysicsMaterialCombine)Math.Max((int)a.BounceCombine, (int)b.BounceCombine));

    private static float Combine(float x, float y, PhysicsMaterialCombine rule) => rule switch
    {
        PhysicsMaterialCombine.Minimum => MathF.Min(x, y),
        PhysicsMaterialCombine.Multiply => x * y,
        PhysicsMaterialCombine.Maximum => MathF.Max(x, y),
        _ => (x + y) * 0.5f,
    };

    /// <summary>The same material with its values brought into range (friction 0 to 100, bounciness 0 to 1; not-a-number counts as 0).</summary>
    internal PhysicsMaterial Clamped() => this with
    {
        Friction = float.IsNaN(Friction) ? 0f : Math.Clamp(Friction, 0f, 100f),
        Bounciness = float.IsNaN(Bounciness) ? 0f : Math.Clamp(Bounciness, 0f, 1f),
    };
}
