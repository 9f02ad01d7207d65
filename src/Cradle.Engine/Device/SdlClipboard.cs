using Cradle.Engine.Logging;
using Microsoft.Extensions.Logging;
using SDL;
using static SDL.SDL3;

namespace Cradle.Engine.Device;

/// <summary>The system clipboard through SDL; needs SDL's video subsystem (the window is open).</summary>
public sealed class SdlClipboard : IClipboard
{
    private static readonly ILogger s_Log = EngineLog.For("Clipboard");

    public string Text
    {
        get => SDL_GetClipboardText() ?? "";
        set
        {
            if (!SDL_SetClipboardText(value))
            {
                s_Log.LogWarning("The clipboard could not be set: {Error}", SDL_GetError());
            }
        }
    }
}
