using System.Runtime.CompilerServices;
using RlFont = Raylib_cs.Font;

namespace Whirlback.Platform.Raylib;

/// <summary>Fonts loaded once at a large size with the characters our texts use, filtered smooth.</summary>
internal sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;

    private readonly Dictionary<string, RlFont> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Diagnostics.EngineLog _log;
    private RlFont _builtIn;
    private bool _hasBuiltIn;

    public FontCache(Diagnostics.EngineLog log)
    {
        _log = log;
    }

    // ASCII, Latin-1 and the few signs the game writes (multiply, divide, stars, arrows, check marks).
    private static readonly int[] Codepoints = BuildCodepoints();

    public RlFont Get(UI.Font? font)
    {
        font ??= UI.Font.Default;
        if (font is null) return BuiltIn();
        if (_byPath.TryGetValue(font.Path, out var loaded)) return loaded;
        if (!File.Exists(font.Path))
        {
            Report(font.Path, "is missing");
            return _byPath[font.Path] = BuiltIn();
        }
        loaded = Raylib_cs.Raylib.LoadFontEx(font.Path, BaseSize, Codepoints, Codepoints.Length);
        if (loaded.Texture.Id == 0)
        {
            Report(font.Path, "could not be read as a font");
            loaded = BuiltIn();
        }
        else
        {
            loaded.Texture = WithMipmaps(loaded.Texture);
            Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        _byPath[font.Path] = loaded;
        return loaded;
    }

    // The atlas again with its smaller levels made on the processor (the driver's own pass is slow in software).
    private static unsafe Raylib_cs.Texture2D WithMipmaps(Raylib_cs.Texture2D atlas)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(atlas);
        try
        {
            int channels = image.Format switch
            {
                Raylib_cs.PixelFormat.UncompressedGrayscale => 1,
                Raylib_cs.PixelFormat.UncompressedGrayAlpha => 2,
                Raylib_cs.PixelFormat.UncompressedR8G8B8 => 3,
                Raylib_cs.PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (channels == 0 || image.Data == null)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref atlas);
                return atlas;
            }
            var level0 = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
            var chain = MipChain.Build(level0, image.Width, image.Height, channels, out int levels);
            fixed (byte* p = chain)
            {
                var withLevels = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
                var texture = Raylib_cs.Raylib.LoadTextureFromImage(withLevels);
                if (texture.Id == 0) return atlas;
                Raylib_cs.Raylib.UnloadTexture(atlas);
                return texture;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    // Once per file: the texts still show, in the plain built-in letters.
    private void Report(string path, string problem)
    {
        if (_reported.Add(path)) _log.Warning($"the font file {path} {problem}; texts use the built-in font");
    }

    private RlFont BuiltIn()
    {
        if (!_hasBuiltIn)
        {
            _builtIn = Raylib_cs.Raylib.GetFontDefault();
            _hasBuiltIn = true;
        }
        return _builtIn;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x00D7, 0x00F7, 0x2605, 0x2606, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2714, 0x2022, 0x2026, 0x20AC, 0x2764]);
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _byPath.Values)
        {
            if (!_hasBuiltIn || f.Texture.Id != _builtIn.Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        }
        _byPath.Clear();
    }
}
