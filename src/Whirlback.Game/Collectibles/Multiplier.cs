using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Collectibles;

/// <summary>What an arithmetic gate does to the number that passes through it.</summary>
public enum MULTIPLIER_VALUE
{
    ADD_100 = 0,
    ADD_200 = 1,
    ADD_400 = 2,
    ADD_500 = 3,
    MIN_100 = 4,
    MIN_200 = 5,
    MIN_400 = 6,
    MIN_500 = 7,
    MUL_2 = 8,
    MUL_3 = 9,
    MUL_4 = 10,
    MUL_5 = 11,
    DIV_2 = 12,
    DIV_3 = 13,
    DIV_4 = 14,
    DIV_5 = 15,
}

/// <summary>
/// An arithmetic gate: shows its amount or factor ("$100", "-200", "x3", "÷2") on its child "Text" and turns an
/// incoming integer into an outgoing one. A negative gate wears the two negative materials.
/// </summary>
/// <remarks>
/// Dividing gates show "÷" and the divisor and divide with the remainder dropped (7 through "÷2" gives 3).
/// The label and the materials are set once, at start-up; changing <see cref="value"/> later leaves the label.
/// </remarks>
public sealed class Multiplier : Behaviour
{
    public const string TextChildName = "Text";
    public const int OutsideSlot = 0;
    public const int InsideSlot = 1;

    public MULTIPLIER_VALUE value;
    public bool negative;
    public Material? negMaterialInside;
    public Material? negMaterialOutside;
    public WorldText? text;

    protected override void Start()
    {
        text = Transform.Find(TextChildName)?.GameObject.GetComponent<WorldText>();
        if (text is not null) text.Text = GetText();
        if (!negative || GetComponent<Renderer>() is not { } renderer) return;
        var materials = (Material[])renderer.SharedMaterials.Clone();
        if (materials.Length > InsideSlot && negMaterialInside is not null) materials[InsideSlot] = negMaterialInside;
        if (materials.Length > OutsideSlot && negMaterialOutside is not null) materials[OutsideSlot] = negMaterialOutside;
        renderer.SharedMaterials = materials;
    }

    public string GetText() => value switch
    {
        MULTIPLIER_VALUE.ADD_100 => "$100",
        MULTIPLIER_VALUE.ADD_200 => "$200",
        MULTIPLIER_VALUE.ADD_400 => "$400",
        MULTIPLIER_VALUE.ADD_500 => "$500",
        MULTIPLIER_VALUE.MIN_100 => "-100",
        MULTIPLIER_VALUE.MIN_200 => "-200",
        MULTIPLIER_VALUE.MIN_400 => "-400",
        MULTIPLIER_VALUE.MIN_500 => "-500",
        MULTIPLIER_VALUE.MUL_2 => "x2",
        MULTIPLIER_VALUE.MUL_3 => "x3",
        MULTIPLIER_VALUE.MUL_4 => "x4",
        MULTIPLIER_VALUE.MUL_5 => "x5",
        MULTIPLIER_VALUE.DIV_2 => "÷2",
        MULTIPLIER_VALUE.DIV_3 => "÷3",
        MULTIPLIER_VALUE.DIV_4 => "÷4",
        MULTIPLIER_VALUE.DIV_5 => "÷5",
        _ => "",
    };

    /// <summary>Plain 32-bit arithmetic; subtracting never goes below 0, dividing drops the remainder.</summary>
    public int CalcValue(int input) => value switch
    {
        MULTIPLIER_VALUE.ADD_100 => input + 100,
        MULTIPLIER_VALUE.ADD_200 => input + 200,
        MULTIPLIER_VALUE.ADD_400 => input + 400,
        MULTIPLIER_VALUE.ADD_500 => input + 500,
        MULTIPLIER_VALUE.MIN_100 => Math.Max(0, input - 100),
        MULTIPLIER_VALUE.MIN_200 => Math.Max(0, input - 200),
        MULTIPLIER_VALUE.MIN_400 => Math.Max(0, input - 400),
        MULTIPLIER_VALUE.MIN_500 => Math.Max(0, input - 500),
        MULTIPLIER_VALUE.MUL_2 => input * 2,
        MULTIPLIER_VALUE.MUL_3 => input * 3,
        MULTIPLIER_VALUE.MUL_4 => input * 4,
        MULTIPLIER_VALUE.MUL_5 => input * 5,
        MULTIPLIER_VALUE.DIV_2 => input / 2,
        MULTIPLIER_VALUE.DIV_3 => input / 3,
        MULTIPLIER_VALUE.DIV_4 => input / 4,
        MULTIPLIER_VALUE.DIV_5 => input / 5,
        _ => 0,
    };
}
