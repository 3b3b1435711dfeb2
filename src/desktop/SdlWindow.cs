using System.Numerics;
using SDL;
using SkiaSharp;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Host;
using Sorvell.Engine.Input;
using Sorvell.Engine.Rendering;
using static SDL.SDL3;

namespace Sorvell.Desktop;

/// <summary>
/// The native window: resizable, high-density, drawn at its pixel size. Drawing goes into the window surface
/// (software) with only the changed area copied out; mouse, wheel, keys, text and IME composition become engine input.
/// </summary>
public sealed unsafe class SdlWindow : IDisposable
{
    readonly SDL_Window* _window;
    readonly FrameLoop _loop;
    readonly Renderer _renderer;
    Viewport _viewport;
    readonly GlPath? _gl;
    bool _textInput;
    SKBitmap? _stage;
    SKPixmap? _stagePixels;
    int _pixelWidth, _pixelHeight;

    public SdlWindow(FrameLoop loop, string title, int width, int height)
    {
        _loop = loop;
        _renderer = loop.World.Service(() => new Renderer(loop));
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        // A field draws the text being composed itself, underlined at its caret (and so knows that Enter and Escape
        // belong to the input method meanwhile); the input method's own window still offers the candidates.
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var hardware = GlPath.IsHardware(out var renderer);
        _window = SDL_CreateWindow(title, width, height, hardware ? flags | SDL_WindowFlags.SDL_WINDOW_OPENGL : flags);
        if (_window == null) throw new InvalidOperationException("The window could not be opened: " + SDL_GetError());
        if (hardware) _gl = GlPath.Create(_window);
        loop.World.Log.Info("desktop", _gl != null ? "drawing with OpenGL on " + renderer : "drawing into the window surface" + (renderer.Length > 0 ? " (" + renderer + " is software)" : ""));
        SDL_SetWindowMinimumSize(_window, 568, 320);
        SetIcon();
        UpdateSize();
    }

    public bool Minimized { get; private set; }

    public bool Focused { get; private set; } = true;

    volatile bool _closeRequested;

    /// <summary>The window's close box, the system's quit, or <see cref="RequestClose"/> from any thread.</summary>
    public bool CloseRequested { get => _closeRequested; private set => _closeRequested = value; }

    /// <summary>Ends the game as the close box does; safe from another thread (a signal's).</summary>
    public void RequestClose()
    {
        _closeRequested = true;
        Wake();
    }

    public event Action? Paused;

    public event Action? Resumed;

    /// <summary>The left button was released over the window (raised as the event is taken, before the frame that handles it).</summary>
    public event Action? Released;

    void SetIcon()
    {
        // A four-point star on the setting sun: the game's crest, drawn rather than shipped.
        const int size = 64;
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [new SKColor(0x34, 0x3A, 0x73), new SKColor(0x1C, 0x1D, 0x4A)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(SKRect.Create(2, 2, size - 4, size - 4), 14, 14, paint);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, 50), [new SKColor(0xFF, 0x9C, 0x7C), new SKColor(0xDE, 0x4F, 0x78)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(32, 46, 14, paint);
            paint.Shader = null;
            paint.Color = new SKColor(0xF3, 0xC6, 0x6B);
            using var star = new SKPathBuilder();
            star.MoveTo(32, 8); star.QuadTo(34, 22, 46, 24); star.QuadTo(34, 26, 32, 40); star.QuadTo(30, 26, 18, 24); star.QuadTo(30, 22, 32, 8);
            using var path = star.Detach();
            canvas.DrawPath(path, paint);
        }
        var surface = SDL_CreateSurfaceFrom(size, size, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, bitmap.GetPixels(), bitmap.RowBytes);
        if (surface == null) return;
        SDL_SetWindowIcon(_window, surface);
        SDL_DestroySurface(surface);
    }

    void UpdateSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        _pixelWidth = Math.Max(1, w);
        _pixelHeight = Math.Max(1, h);
        _viewport = Viewport.For(_pixelWidth, _pixelHeight);
        _loop.InvalidateAll();
        Resized?.Invoke();
    }

    /// <summary>Device pixels a layout unit is drawn with, at the window's present size.</summary>
    public float PixelsPerUnit => _viewport.Scale;

    /// <summary>The window's pixel size changed.</summary>
    public event Action? Resized;

    /// <summary>Window points (mouse coordinates) to layout-screen units.</summary>
    Vector2 ToLayout(float x, float y)
    {
        int w, h;
        SDL_GetWindowSize(_window, &w, &h);
        var sx = w > 0 ? _pixelWidth / (float)w : 1;
        var sy = h > 0 ? _pixelHeight / (float)h : 1;
        return _viewport.FromDevice(new Vector2(x * sx, y * sy));
    }

    /// <summary>Takes every waiting event; waits up to <paramref name="timeoutMs"/> for the first when asked (-1: until one comes).</summary>
    public void PumpEvents(int timeoutMs)
    {
        SDL_Event e;
        var got = timeoutMs != 0 ? SDL_WaitEventTimeout(&e, timeoutMs) : SDL_PollEvent(&e);
        while (got)
        {
            Handle(ref e);
            got = SDL_PollEvent(&e);
        }
        SyncTextInput();
    }

    void Handle(ref SDL_Event e)
    {
        var input = _loop.Input;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                CloseRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                UpdateSize();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _loop.InvalidateAll();
                break;
            // A hidden window (unmapped, as some desktops do on minimising) shows nothing either: it pauses the same way.
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                if (!Minimized) { Minimized = true; Paused?.Invoke(); }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                if (Minimized) { Minimized = false; _loop.InvalidateAll(); }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                Focused = true;
                Resumed?.Invoke();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Focused = false;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                input.PostLeave();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                input.PostMove(ToLayout(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                input.PostDown(ToLayout(e.button.x, e.button.y), Button(e.button.button));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (Button(e.button.button) == PointerButton.Left) Released?.Invoke();
                input.PostUp(ToLayout(e.button.x, e.button.y), Button(e.button.button));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1 : 1;
                input.PostWheel(ToLayout(e.wheel.mouse_x, e.wheel.mouse_y), new Vector2(e.wheel.x * flip, e.wheel.y * flip));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                var key = MapKey(e.key.key);
                if (key != Key.None) input.PostKey(key, Modifiers(e.key.mod));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                input.PostText(Utf8(e.text.text));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                input.PostComposition(Utf8(e.edit.text), Math.Max(0, e.edit.start));
                break;
        }
    }

    static PointerButton Button(byte b) => b switch { 3 => PointerButton.Right, 2 => PointerButton.Middle, _ => PointerButton.Left };

    static string Utf8(byte* text) => text == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)text) ?? "";

    static KeyModifiers Modifiers(SDL_Keymod mod)
    {
        var m = KeyModifiers.None;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) m |= KeyModifiers.Shift;
        if ((mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0) m |= KeyModifiers.Control;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) m |= KeyModifiers.Alt;
        return m;
    }

    static Key MapKey(SDL_Keycode k) => k switch
    {
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_AC_BACK => Key.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_A => Key.A,
        SDL_Keycode.SDLK_C => Key.C,
        SDL_Keycode.SDLK_V => Key.V,
        SDL_Keycode.SDLK_X => Key.X,
        SDL_Keycode.SDLK_Z => Key.Z,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_F1 => Key.F1,
        SDL_Keycode.SDLK_F12 => Key.F12,
        _ => Key.None,
    };

    /// <summary>Text input is on only while a field has focus; the IME's candidate box follows the caret.</summary>
    void SyncTextInput()
    {
        var input = _loop.Input;
        if (input.WantsTextInput != _textInput)
        {
            _textInput = input.WantsTextInput;
            if (_textInput) SDL_StartTextInput(_window);
            else SDL_StopTextInput(_window);
        }
        if (_textInput && input.Focus is { } focus)
        {
            var r = focus.CaretScreenRect;
            int w, h;
            SDL_GetWindowSize(_window, &w, &h);
            var k = w > 0 ? w / (float)_pixelWidth : 1;
            var topLeft = _viewport.ToDevice(new Vector2(r.X, r.YMax)) * k;
            var rect = new SDL_Rect { x = (int)topLeft.X, y = (int)topLeft.Y, w = Math.Max(1, (int)(r.Width * _viewport.Scale * k)), h = Math.Max(1, (int)(r.Height * _viewport.Scale * k)) };
            SDL_SetTextInputArea(_window, &rect, 0);
        }
    }

    public long PixelCount => (long)_pixelWidth * _pixelHeight;

    /// <summary>How many pixels the last frame shown repainted (the whole window when it was drawn whole).</summary>
    public long LastPixels { get; private set; }

    /// <summary>Draws what changed into the window surface and shows it. Returns false when nothing needed drawing.</summary>
    /// <summary>The latest frame drew nothing and made a copy ahead instead: there may be more to make in the next.</summary>
    public bool PreparedAhead { get; private set; }

    /// <summary>Ends the loop's wait for events from any thread (work was handed to the main thread).</summary>
    public void Wake()
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_USER };
        SDL_PushEvent(&e);
    }

    public bool Present()
    {
        PreparedAhead = false;
        LastPixels = (long)_pixelWidth * _pixelHeight;
        if (Minimized) return false;
        if (!_loop.NeedsDraw)
        {
            // A frame with nothing to draw makes ahead a copy that a subtree will want when it moves.
            PreparedAhead = _renderer.PrepareIdle();
            return false;
        }
        if (_gl != null) return PresentGl(_gl);
        var surface = SDL_GetWindowSurface(_window);
        if (surface == null) return false;
        if (surface->w != _pixelWidth || surface->h != _pixelHeight) UpdateSize();
        var colorType = surface->format switch
        {
            SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 => SKColorType.Rgba8888,
            _ => SKColorType.Bgra8888,
        };
        var areas = _renderer.ChangedAreas(_viewport);
        if (areas is { Count: 0 })
        {
            _loop.MarkDrawn();
            return false;
        }
        SDL_LockSurface(surface);
        var info = new SKImageInfo(surface->w, surface->h, colorType, SKAlphaType.Premul);
        // A window in the pictures' own layout is drawn into straight; another is staged (see RenderStaged).
        if (colorType == Texture.PixelLayout)
        {
            using var sk = SKSurface.Create(info, surface->pixels, surface->pitch);
            using var pixels = new SKPixmap(info, surface->pixels, surface->pitch);
            if (sk != null) _renderer.Render(sk.Canvas, _viewport, areas, pixels);
        }
        else areas = RenderStaged(surface, colorType, areas);
        SDL_UnlockSurface(surface);
        _loop.MarkDrawn();
        if (areas is { } parts)
        {
            // The areas apart, each handed to the window: a change at each end of the screen sends two small rectangles.
            var rects = stackalloc SDL_Rect[Renderer.MaxAreas];
            var count = 0;
            LastPixels = 0;
            for (var i = 0; i < parts.Count; i++)
            {
                var a = parts[i];
                LastPixels += (long)(MathF.Max(0, a.Width) * MathF.Max(0, a.Height));
                var rect = new SDL_Rect
                {
                    x = Math.Max(0, (int)a.Left),
                    y = Math.Max(0, (int)a.Top),
                    w = Math.Min(_pixelWidth, (int)MathF.Ceiling(a.Right)) - Math.Max(0, (int)a.Left),
                    h = Math.Min(_pixelHeight, (int)MathF.Ceiling(a.Bottom)) - Math.Max(0, (int)a.Top),
                };
                if (rect.w > 0 && rect.h > 0 && count < Renderer.MaxAreas) rects[count++] = rect;
            }
            if (count > 0) SDL_UpdateWindowSurfaceRects(_window, rects, count);
        }
        else SDL_UpdateWindowSurface(_window);
        return true;
    }

    /// <summary>
    /// Draws into a picture of the pictures' own channel order, then copies the repainted area into the window's:
    /// Skia samples pictures into a target of the other channel order on a much slower path, at every pixel of every layer.
    /// </summary>
    /// <returns>The areas drawn: <paramref name="areas"/>, or null (the whole window) when the picture was new.</returns>
    IReadOnlyList<SKRect>? RenderStaged(SDL_Surface* surface, SKColorType colorType, IReadOnlyList<SKRect>? areas)
    {
        if (_stage == null || _stage.Width != surface->w || _stage.Height != surface->h)
        {
            _stagePixels?.Dispose();
            _stage?.Dispose();
            _stage = new SKBitmap(new SKImageInfo(surface->w, surface->h, Texture.PixelLayout, SKAlphaType.Premul));
            _stagePixels = _stage.PeekPixels();
            areas = null;
        }
        using (var canvas = new SKCanvas(_stage)) _renderer.Render(canvas, _viewport, areas, _stagePixels);
        var whole = new SKRectI(0, 0, surface->w, surface->h);
        if (areas == null) CopyStaged(surface, colorType, whole);
        else
            for (var i = 0; i < areas.Count; i++) CopyStaged(surface, colorType, SKRectI.Intersect(SKRectI.Ceiling(areas[i]), whole));
        return areas;
    }

    void CopyStaged(SDL_Surface* surface, SKColorType colorType, SKRectI r)
    {
        if (r.IsEmpty) return;
        using var part = new SKPixmap();
        if (!_stage!.PeekPixels().ExtractSubset(part, r)) return;
        var target = (IntPtr)((byte*)surface->pixels + r.Top * surface->pitch + r.Left * 4);
        part.ReadPixels(new SKImageInfo(r.Width, r.Height, colorType, SKAlphaType.Premul), target, surface->pitch);
    }

    bool PresentGl(GlPath gl)
    {
        var surface = gl.Surface(_pixelWidth, _pixelHeight);
        if (surface == null) return false;
        _renderer.Render(surface.Canvas, _viewport);
        _loop.MarkDrawn();
        gl.Present();
        return true;
    }

    public void Flash() => SDL_FlashWindow(_window, SDL_FlashOperation.SDL_FLASH_BRIEFLY);

    public void Dispose()
    {
        _gl?.Dispose();
        _stagePixels?.Dispose();
        _stage?.Dispose();
        SDL_DestroyWindow(_window);
    }
}
