using Sorvell.Engine.Core;
using Sorvell.Engine.Input;
using Vantor.Transport;
using static SDL.SDL3;

namespace Sorvell.Desktop;

/// <summary>The desktop's answers to the platform calls: the system's opener (never a shell) and the clipboard.</summary>
public sealed class DesktopPlatform(World world) : INativePlatform, IClipboard
{
    public bool OpenUrl(string url)
    {
        // The address was checked by the caller: only http, https and one plain mail address reach here.
        if (SDL_OpenURL(url)) return true;
        world.Log.Warning("platform", "the system could not open the address");
        return false;
    }

    public void SetClipboard(string text) => SDL_SetClipboardText(text);

    public string? GetText() => SDL_GetClipboardText();

    public void SetText(string text) => SDL_SetClipboardText(text);
}
