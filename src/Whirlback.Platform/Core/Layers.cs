namespace Whirlback.Platform.Core;

/// <summary>The 32 named object layers; physics and queries use them as bit masks.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Boomerang = 9;
    public const int BoomerangReturning = 10;
    public const int BoomerangInactive = 11;
    public const int Dead = 12;
    public const int Broken = 13;
    public const int Floor = 14;
    public const int Surface = 15;
    public const int Obstacle = 16;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Player] = "Player";
        names[Boomerang] = "Boomerang";
        names[BoomerangReturning] = "BoomerangReturning";
        names[BoomerangInactive] = "BoomerangInactive";
        names[Dead] = "Dead";
        names[Broken] = "Broken";
        names[Floor] = "Floor";
        names[Surface] = "Surface";
        names[Obstacle] = "Obstacle";
        return names;
    }

    /// <summary>The layer number of a name, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer number; empty for an unnamed layer.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are an error, not a silent zero.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named \"{name}\".", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
