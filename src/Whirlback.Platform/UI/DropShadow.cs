using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.UI;

/// <summary>Draws a copy of the element's picture or text behind it, offset and in one colour.</summary>
public sealed class DropShadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Offset in canvas units; (4, -6) drops it right and down.</summary>
    public Vector2 EffectDistance { get; set; } = new(0f, -8f);
}
