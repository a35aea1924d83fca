using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.UI;

/// <summary>Shades the element's picture or text from one colour at the top to another at the bottom (multiplied).</summary>
public sealed class VerticalGradient : Behaviour
{
    public Color Top { get; set; } = Color.White;

    public Color Bottom { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
}
