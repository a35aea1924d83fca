namespace Whirlback.Platform.UI;

/// <summary>A TrueType font file; the backend loads it once at a size that stays sharp when scaled.</summary>
public sealed class Font
{
    public Font(string path, string? name = null)
    {
        Path = path;
        Name = name ?? System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The largest font file read: big families with every script run to some 20 MB.</summary>
    public const long MaxFileBytes = 32 << 20;

    public string Name { get; }

    public string Path { get; }

    /// <summary>The font's letter widths, read on first use; a font that cannot be read measures as <see cref="FontMetrics.Generic"/>.</summary>
    public FontMetrics Metrics => field ??= FontMetrics.TryLoad(Path) ?? FontMetrics.Generic;

    /// <summary>The font of labels and world texts that name none; set by the game's content at start-up.</summary>
    public static Font? Default { get; set; }

    public override string ToString() => $"Font \"{Name}\"";
}
