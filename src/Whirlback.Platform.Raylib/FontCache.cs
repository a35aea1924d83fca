using System.Runtime.CompilerServices;
using RlFont = Raylib_cs.Font;

namespace Whirlback.Platform.Raylib;

/// <summary>Fonts loaded once at a large size with the characters our texts use, filtered smooth.</summary>
internal sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;

    private readonly Dictionary<string, RlFont> _byPath = new(StringComparer.Ordinal);
    private RlFont _builtIn;
    private bool _hasBuiltIn;

    // ASCII, Latin-1 and the few signs the game writes (multiply, divide, stars, arrows, check marks).
    private static readonly int[] Codepoints = BuildCodepoints();

    public RlFont Get(UI.Font? font)
    {
        font ??= UI.Font.Default;
        if (font is null || !File.Exists(font.Path)) return BuiltIn();
        if (_byPath.TryGetValue(font.Path, out var loaded)) return loaded;
        loaded = Raylib_cs.Raylib.LoadFontEx(font.Path, BaseSize, Codepoints, Codepoints.Length);
        if (loaded.Texture.Id == 0) loaded = BuiltIn();
        else
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref loaded.Texture);
            Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        _byPath[font.Path] = loaded;
        return loaded;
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
