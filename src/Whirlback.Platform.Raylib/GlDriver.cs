using System.Runtime.InteropServices;

namespace Whirlback.Platform.Raylib;

/// <summary>The few questions the window asks the OpenGL driver itself, past what raylib exposes.</summary>
internal static class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    private static string Library =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>The driver's renderer name for the current context, or null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        try
        {
            if (!NativeLibrary.TryLoad(Library, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) return null;
            unsafe
            {
                var getString = (delegate* unmanaged<uint, IntPtr>)fn;
                var text = getString(GlRenderer);
                return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>A rasteriser on the processor: smoothing edges costs it most of a frame.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>Turns multisampled drawing off for the current context; false when the driver could not be asked.</summary>
    public static bool DisableMultisampling()
    {
        try
        {
            if (!NativeLibrary.TryLoad(Library, out var lib) || !NativeLibrary.TryGetExport(lib, "glDisable", out var fn)) return false;
            unsafe
            {
                ((delegate* unmanaged<uint, void>)fn)(GlMultisample);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private static unsafe delegate* unmanaged<void> _flush;
    private static bool _flushLooked;

    /// <summary>
    /// Hands what has been drawn so far to the driver without waiting for it. A software rasteriser then fills those
    /// pixels on its worker threads while this thread goes on preparing the rest of the frame.
    /// </summary>
    public static unsafe void Flush()
    {
        if (!_flushLooked)
        {
            _flushLooked = true;
            try
            {
                if (NativeLibrary.TryLoad(Library, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                    _flush = (delegate* unmanaged<void>)fn;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _flush = null;
            }
        }
        if (_flush != null) _flush();
    }
}
