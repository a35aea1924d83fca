using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Flow;

/// <summary>A main colour and the emission colour of the same material.</summary>
[Serializable]
public struct ColorPair
{
    public Color color;

    public Color emission;

    public ColorPair(Color color, Color emission)
    {
        this.color = color;
        this.emission = emission;
    }
}
