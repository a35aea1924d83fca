using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Runner;

/// <summary>Gives a rival runner its own shirt colour from a small palette, so a crowd of the same figure reads as different racers.</summary>
public sealed class RunnerLook : Behaviour
{
    public static readonly Color[] Palette =
    [
        Color.FromHex("#3F8CFF"), Color.FromHex("#2EC27E"), Color.FromHex("#B15CFF"), Color.FromHex("#FF5C8A"),
        Color.FromHex("#F5C211"), Color.FromHex("#1CB5C9"), Color.FromHex("#8A5A3C"), Color.FromHex("#E8E8F0"),
        Color.FromHex("#6C7A89"),
    ];

    /// <summary>Index into <see cref="Palette"/> (wrapping); −1 keeps the figure's own colour.</summary>
    public int colorIndex = -1;

    public Renderer? body;

    /// <summary>Which of the body's materials is the shirt.</summary>
    public int shirtSlot = 1;

    protected override void Awake()
    {
        if (colorIndex < 0 || body is null) return;
        var materials = body.SharedMaterials;
        if ((uint)shirtSlot >= (uint)materials.Length) return;
        var copy = (Material[])materials.Clone();
        copy[shirtSlot] = new Material(materials[shirtSlot]) { Color = Palette[colorIndex % Palette.Length] };
        body.SharedMaterials = copy;
    }
}
