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
        if (Export("glGetString") is not { } fn) return null;
        unsafe
        {
            var text = ((delegate* unmanaged<uint, IntPtr>)fn)(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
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
        if (Export("glDisable") is not { } fn) return false;
        unsafe
        {
            ((delegate* unmanaged<uint, void>)fn)(GlMultisample);
        }
        return true;
    }

    private static IntPtr? _flush;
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
            _flush = Export("glFlush");
        }
        if (_flush is { } fn) ((delegate* unmanaged<void>)fn)();
    }

    // An entry point of the OpenGL library, or null when it cannot be found.
    private static IntPtr? Export(string name)
    {
        try
        {
            return NativeLibrary.TryLoad(Library, out var lib) && NativeLibrary.TryGetExport(lib, name, out var fn) ? fn : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
