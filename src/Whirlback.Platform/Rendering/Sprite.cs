using System.Numerics;

namespace Whirlback.Platform.Rendering;

/// <summary>A region of a texture drawn as a picture, with a pivot and optional nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        TextureRect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The region in texels, from the texture's lower-left corner.</summary>
    public Rect TextureRect { get; }

    /// <summary>0..1 within the rect; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in texels: left, bottom, right, top. Zero for a plain picture.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Picture size over height: for keeping the aspect.</summary>
    public float Aspect => TextureRect.Height > 0 ? TextureRect.Width / TextureRect.Height : 1f;

    public override string ToString() => $"Sprite \"{Name}\"";
}
