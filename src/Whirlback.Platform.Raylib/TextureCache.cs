using Raylib_cs;
using Texture2D = Whirlback.Platform.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// Our textures on the GPU, uploaded on first use and again when their version moves. A texture not drawn for a
/// while is freed (a finished scene's pictures), and uploaded again should it come back.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
    }

    private readonly FrameCache<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Entry> _unload = static e => Raylib_cs.Raylib.UnloadTexture(e.Texture);
    private int _frame;

    public RlTexture White { get; private set; }

    /// <summary>Textures on the GPU now (for the cache log).</summary>
    public int LiveCount => _entries.Count;

    public void Init()
    {
        var img = Raylib_cs.Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    /// <summary>Frees the textures not drawn in the last <see cref="FrameCache{TKey, TValue}.EvictAfterFrames"/> frames.</summary>
    public void BeginFrame(int frame)
    {
        _frame = frame;
        _entries.Sweep(frame, _unload);
    }

    public RlTexture Get(Texture2D? texture)
    {
        if (texture is null) return White;
        if (_entries.TryGet(texture, _frame, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* p = CopyPixels(texture)) Raylib_cs.Raylib.UpdateTexture(entry.Texture, p);
                if (entry.Texture.Mipmaps > 1) Raylib_cs.Raylib.GenTextureMipmaps(ref entry.Texture);
                entry.Version = texture.Version;
            }
            return entry.Texture;
        }
        entry = new Entry { Version = texture.Version };
        bool mipmapped = texture.Filter == Rendering.FilterMode.Bilinear && texture.MipMaps;
        int levels = 1;
        var pixels = mipmapped ? MipChain.Build(texture.Pixels, texture.Width, texture.Height, 4, out levels) : CopyPixels(texture);
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (mipmapped)
        {
            // Trilinear between the levels, and sharper on slanted walls and floors where the driver can.
            Raylib_cs.Raylib.SetTextureFilter(entry.Texture, TextureFilter.Anisotropic4X);
        }
        else if (texture.Filter == Rendering.FilterMode.Bilinear)
        {
            Raylib_cs.Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        }
        Raylib_cs.Raylib.SetTextureWrap(entry.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _entries.Set(texture, entry, _frame);
        return entry.Texture;
    }

    // Our row 0 is texture v = 0 and so is the first row uploaded: rows go up as they are, no flip.
    private static byte[] CopyPixels(Texture2D texture) => texture.Pixels.ToArray();

    public void Dispose()
    {
        foreach (var e in _entries.Values) _unload(e);
        _entries.Clear();
        if (White.Id != 0) Raylib_cs.Raylib.UnloadTexture(White);
    }
}
