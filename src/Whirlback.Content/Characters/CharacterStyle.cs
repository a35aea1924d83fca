using Whirlback.Platform.Mathematics;

namespace Whirlback.Content.Characters;

/// <summary>The figures of the game, each with its own build and colours.</summary>
public enum CharacterVariant
{
    Player,
    Enemy,
    Police,
    Runner,
    Crowd,
}

/// <summary>What a figure wears on its head.</summary>
public enum Headwear
{
    None,
    Hair,
    Cap,
    Band,
}

/// <summary>Loose parts hung on a figure's bones that wobble behind its movements.</summary>
[Flags]
public enum LooseParts
{
    None = 0,
    Ears = 1,
    Tuft = 2,
    Ponytail = 4,
}

/// <summary>How finely the body is modelled: the main figures in full, the many figures of a crowd coarser.</summary>
public enum CharacterDetail
{
    Full,
    Crowd,
}

/// <summary>
/// Proportions (world units, feet at 0, facing +Z), colours and the running speed the run cycle is made for. Defaults
/// are the player's build; <see cref="For"/> gives each variant's.
/// </summary>
public sealed record CharacterStyle
{
    public string Name { get; init; } = "Character";

    public float AnkleHeight { get; init; } = 0.09f;
    public float LowerLeg { get; init; } = 0.32f;
    public float UpperLeg { get; init; } = 0.34f;

    /// <summary>Sideways distance of each hip joint from the middle.</summary>
    public float HipSpread { get; init; } = 0.12f;

    public float Pelvis { get; init; } = 0.12f;
    public float Spine { get; init; } = 0.20f;
    public float Chest { get; init; } = 0.34f;
    public float Neck { get; init; } = 0.08f;

    /// <summary>Sideways distance of each shoulder joint from the middle.</summary>
    public float ShoulderSpread { get; init; } = 0.33f;

    /// <summary>How far the shoulder joints sit below the neck.</summary>
    public float ShoulderDrop { get; init; } = 0.09f;

    public float UpperArm { get; init; } = 0.27f;
    public float LowerArm { get; init; } = 0.24f;
    public float Hand { get; init; } = 0.15f;

    public float HeadRadius { get; init; } = 0.3f;

    /// <summary>Width and depth of the trunk, 1 for the player's.</summary>
    public float Girth { get; init; } = 1f;

    /// <summary>Thickness of arms and legs, 1 for the player's.</summary>
    public float LimbGirth { get; init; } = 1f;

    public Color Skin { get; init; } = new(1f, 0.78f, 0.62f);
    public Color Top { get; init; } = new(0.16f, 0.52f, 0.98f);
    public Color Bottom { get; init; } = new(0.18f, 0.2f, 0.32f);
    public Color Features { get; init; } = new(0.08f, 0.06f, 0.08f);

    public Headwear Headwear { get; init; } = Headwear.Hair;

    /// <summary>Parts that swing as the figure runs: the player's tuft, the brute's ears, the runner's ponytail.</summary>
    public LooseParts LooseParts { get; init; } = LooseParts.Tuft;

    /// <summary>Brows drawn low and slanted, for the opponents.</summary>
    public bool Scowl { get; init; }

    /// <summary>World units per second the run cycle's feet are made for, so they do not slide at that speed.</summary>
    public float RunSpeed { get; init; } = 5f;

    public CharacterDetail Detail { get; init; } = CharacterDetail.Full;

    /// <summary>The player: the thrower, running at its controller's default speed of 5.</summary>
    public static CharacterStyle Player { get; } = new() { Name = "Player" };

    /// <summary>
    /// A rival in the runner race: the runner's build at crowd detail (the race puts the head back at full detail). Six
    /// of them share the screen with the player's runner, each drawn twice with its outline.
    /// </summary>
    public static CharacterStyle Rival { get; } = For(CharacterVariant.Runner) with { Detail = CharacterDetail.Crowd };

    public static CharacterStyle For(CharacterVariant variant) => variant switch
    {
        CharacterVariant.Player => Player,
        // A brute, taller than the player, so the boomerang's flight height of 1.54 passes through its chest, below the
        // head, even while it runs crouched.
        CharacterVariant.Enemy => Player with
        {
            Name = "Enemy",
            LowerLeg = 0.4f,
            UpperLeg = 0.42f,
            Pelvis = 0.14f,
            Spine = 0.24f,
            Chest = 0.4f,
            Neck = 0.09f,
            Girth = 1.2f,
            LimbGirth = 1.25f,
            ShoulderSpread = 0.4f,
            ShoulderDrop = 0.1f,
            UpperArm = 0.33f,
            LowerArm = 0.3f,
            Hand = 0.17f,
            HeadRadius = 0.3f,
            Skin = new Color(0.62f, 0.82f, 0.4f),
            Top = new Color(0.9f, 0.22f, 0.2f),
            Bottom = new Color(0.22f, 0.16f, 0.16f),
            Headwear = Headwear.None,
            LooseParts = LooseParts.Ears,
            Scowl = true,
        },
        CharacterVariant.Police => Player with
        {
            Name = "Police",
            Girth = 1.1f,
            LimbGirth = 1.05f,
            ShoulderSpread = 0.36f,
            Top = new Color(0.16f, 0.28f, 0.62f),
            Bottom = new Color(0.1f, 0.12f, 0.24f),
            Headwear = Headwear.Cap,
            LooseParts = LooseParts.None,
            Scowl = true,
            Detail = CharacterDetail.Crowd,
        },
        // Slim with long legs; runs at the runner's default move speed of 6.
        CharacterVariant.Runner => Player with
        {
            Name = "Runner",
            LowerLeg = 0.37f,
            UpperLeg = 0.38f,
            Girth = 0.9f,
            LimbGirth = 0.9f,
            ShoulderSpread = 0.29f,
            Top = new Color(1f, 0.58f, 0.12f),
            Bottom = new Color(0.22f, 0.22f, 0.28f),
            Headwear = Headwear.Band,
            LooseParts = LooseParts.Ponytail,
            RunSpeed = 6f,
        },
        CharacterVariant.Crowd => Player with
        {
            Name = "Crowd",
            HeadRadius = 0.31f,
            Top = new Color(0.95f, 0.95f, 0.92f),
            Bottom = new Color(0.35f, 0.36f, 0.4f),
            Skin = new Color(0.86f, 0.64f, 0.5f),
            Headwear = Headwear.Hair,
            // A crowd is many figures: no loose parts to pose and draw for each.
            LooseParts = LooseParts.None,
            Detail = CharacterDetail.Crowd,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(variant), variant, null),
    };
}
