using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Whirlback.Platform.Storage;
using RlFont = Raylib_cs.Font;

namespace Whirlback.Platform.Raylib;

/// <summary>Fonts loaded once at a large size with the characters our texts use, filtered smooth.</summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const int BaseSize = 64;

    // The space round each letter in the atlas, as the library's own loading leaves.
    private const int GlyphPadding = 4;

    // A font whose letters are laid out on the processor ahead of its first use: only the upload is left.
    private sealed class Prepared
    {
        public Raylib_cs.GlyphInfo* Glyphs;
        public Raylib_cs.Rectangle* Recs;
        public int GlyphCount;
        public required byte[] Chain;
        public int Width;
        public int Height;
        public int Levels;
        public Raylib_cs.PixelFormat Format;
    }

    private static readonly ConcurrentDictionary<string, Task<Prepared?>> Preparing = new(StringComparer.Ordinal);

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
        if (Preparing.TryRemove(font.Path, out var preparing) && Take(preparing) is { } prepared)
        {
            loaded = Upload(prepared);
        }
        else if (GuardedFile.TryReadAll(font.Path, UI.Font.MaxFileBytes, folder: null, out byte[] data, out string problem))
        {
            // Read here, not by the library: a pipe or a device in the font's place is refused, never waited on.
            loaded = Raylib_cs.Raylib.LoadFontFromMemory(Path.GetExtension(font.Path), data, BaseSize, Codepoints, Codepoints.Length);
        }
        else
        {
            Report(font.Path, problem);
            return _byPath[font.Path] = BuiltIn();
        }
        if (loaded.Texture.Id == 0)
        {
            Report(font.Path, "could not be read as a font");
            loaded = BuiltIn();
        }
        else
        {
            if (loaded.Texture.Mipmaps <= 1) loaded.Texture = WithMipmaps(loaded.Texture);
            Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        _byPath[font.Path] = loaded;
        return loaded;
    }

    /// <summary>
    /// Starts reading a font file and laying out its letters, with the atlas's smaller levels, on a worker: the first
    /// text drawn with it then only uploads the atlas (the loading otherwise costs the first frame that shows text).
    /// </summary>
    public static void Prepare(string path) => Preparing.GetOrAdd(path, static p => Task.Run(() => Lay(p)));

    private static Prepared? Take(Task<Prepared?> preparing)
    {
        try
        {
            return preparing.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The window's own loading then meets the same file and says what is wrong with it.
            return null;
        }
    }

    // What the library's own TrueType loading does, less the upload: the letters' bitmaps, packed in one atlas,
    // each letter's picture cut back out of it, then the atlas's smaller levels.
    private static Prepared? Lay(string path)
    {
        if (!GuardedFile.TryReadAll(path, UI.Font.MaxFileBytes, folder: null, out byte[] data, out _)) return null;
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(d, data.Length, BaseSize, codepoints, Codepoints.Length, Raylib_cs.FontType.Default);
        }
        if (glyphs == null) return null;
        Raylib_cs.Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, GlyphPadding, 0);
        try
        {
            int channels = Channels(atlas.Format);
            if (channels == 0 || atlas.Data == null || recs == null)
            {
                Raylib_cs.Raylib.UnloadFontData(glyphs, Codepoints.Length);
                if (recs != null) Raylib_cs.Raylib.MemFree(recs);
                return null;
            }
            for (int i = 0; i < Codepoints.Length; i++)
            {
                Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
            }
            var level0 = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels);
            var chain = MipChain.Build(level0, atlas.Width, atlas.Height, channels, out int levels);
            return new Prepared
            {
                Glyphs = glyphs,
                Recs = recs,
                GlyphCount = Codepoints.Length,
                Chain = chain,
                Width = atlas.Width,
                Height = atlas.Height,
                Levels = levels,
                Format = atlas.Format,
            };
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
        }
    }

    private static RlFont Upload(Prepared prepared)
    {
        Raylib_cs.Texture2D texture;
        fixed (byte* p = prepared.Chain)
        {
            var image = new Raylib_cs.Image { Data = p, Width = prepared.Width, Height = prepared.Height, Mipmaps = prepared.Levels, Format = prepared.Format };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        // A font without its atlas on the GPU is no font: its letters go with it, and the caller falls back.
        if (texture.Id == 0)
        {
            Raylib_cs.Raylib.UnloadFontData(prepared.Glyphs, prepared.GlyphCount);
            Raylib_cs.Raylib.MemFree(prepared.Recs);
        }
        return new RlFont
        {
            BaseSize = BaseSize,
            GlyphCount = prepared.GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
    }

    private static int Channels(Raylib_cs.PixelFormat format) => format switch
    {
        Raylib_cs.PixelFormat.UncompressedGrayscale => 1,
        Raylib_cs.PixelFormat.UncompressedGrayAlpha => 2,
        Raylib_cs.PixelFormat.UncompressedR8G8B8 => 3,
        Raylib_cs.PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    // The atlas again with its smaller levels made on the processor (the driver's own pass is slow in software).
    private static Raylib_cs.Texture2D WithMipmaps(Raylib_cs.Texture2D atlas)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(atlas);
        try
        {
            int channels = Channels(image.Format);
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
        // The multiply and divide signs (0xD7, 0xF7) already lie in the 160 to 255 range, so
        // Distinct keeps each character to one glyph: 203 in total.
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _byPath.Values)
        {
            // The built-in font belongs to the library and may sit under several paths, so it is
            // recognised by its texture id and left loaded.
            if (!_hasBuiltIn || f.Texture.Id != _builtIn.Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        }
        _byPath.Clear();
    }
}
