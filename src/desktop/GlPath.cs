using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Sorvell.Desktop;

/// <summary>
/// Drawing through OpenGL, chosen only when the driver is real hardware: on a software rasteriser the window
/// surface is several times cheaper, so the probe says no and the caller stays on the surface path.
/// </summary>
public sealed unsafe class GlPath : IDisposable
{
    static readonly string[] s_softwareRenderers = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software", "microsoft basic"];

    readonly SDL_Window* _window;
    readonly SDL_GLContextState* _context;
    readonly GRGlInterface _interface;
    readonly GRContext _gr;
    GRBackendRenderTarget? _target;
    SKSurface? _surface;

    GlPath(SDL_Window* window, SDL_GLContextState* context, GRGlInterface glInterface, GRContext gr)
    {
        _window = window;
        _context = context;
        _interface = glInterface;
        _gr = gr;
    }

    /// <summary>Asks the driver, in a hidden window, whether it is hardware. Any failure answers no.</summary>
    public static bool IsHardware(out string renderer)
    {
        renderer = "";
        if (Environment.GetEnvironmentVariable("SORVELL_RENDERER") is "surface") return false;
        // With no GPU device the answer can only be a software rasteriser, and asking loads one: on Linux tens of
        // megabytes of compiler and driver that stay mapped, and a pool of its threads, for nothing.
        if (OperatingSystem.IsLinux() && !HasGpuDevice()) return false;
        var probe = SDL_CreateWindow("probe", 16, 16, SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_OPENGL);
        if (probe == null) return false;
        try
        {
            var context = SDL_GL_CreateContext(probe);
            if (context == null) return false;
            try
            {
                var getString = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
                if (getString == null) return false;
                const uint GlRenderer = 0x1F01;
                renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "";
                var lower = renderer.ToLowerInvariant();
                return renderer.Length > 0 && !s_softwareRenderers.Any(lower.Contains);
            }
            finally
            {
                SDL_GL_DestroyContext(context);
            }
        }
        finally
        {
            SDL_DestroyWindow(probe);
        }
    }

    static bool HasGpuDevice()
    {
        try
        {
            return (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any()) || File.Exists("/dev/nvidiactl")
                || File.Exists("/dev/dxg");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: let the driver answer.
            return true;
        }
    }

    /// <summary>Makes a GL context on a window created with the OpenGL flag, or null.</summary>
    public static GlPath? Create(SDL_Window* window)
    {
        var context = SDL_GL_CreateContext(window);
        if (context == null) return null;
        SDL_GL_MakeCurrent(window, context);
        SDL_GL_SetSwapInterval(1);
        // Under X11 the loader also offers EGL names; answering them makes Skia pick the wrong interface.
        var glInterface = GRGlInterface.CreateOpenGl(name => name.StartsWith("egl", StringComparison.Ordinal) ? IntPtr.Zero : SDL_GL_GetProcAddress(name));
        if (glInterface == null || !glInterface.Validate())
        {
            SDL_GL_DestroyContext(context);
            return null;
        }
        var gr = GRContext.CreateGl(glInterface);
        if (gr == null)
        {
            glInterface.Dispose();
            SDL_GL_DestroyContext(context);
            return null;
        }
        return new GlPath(window, context, glInterface, gr);
    }

    /// <summary>The surface for the window's current pixel size, remade when the size changes.</summary>
    public SKSurface? Surface(int width, int height)
    {
        if (_surface != null && _target != null && _target.Width == width && _target.Height == height) return _surface;
        _surface?.Dispose();
        _target?.Dispose();
        const uint Rgba8 = 0x8058;
        _target = new GRBackendRenderTarget(width, height, 0, 8, new GRGlFramebufferInfo(0, Rgba8));
        _surface = SKSurface.Create(_gr, _target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888);
        return _surface;
    }

    public void Present()
    {
        _gr.Flush();
        SDL_GL_SwapWindow(_window);
    }

    public void Dispose()
    {
        _surface?.Dispose();
        _target?.Dispose();
        _gr.Dispose();
        _interface.Dispose();
        SDL_GL_DestroyContext(_context);
    }
}
