using SDL;
using static SDL.SDL3;

namespace Cradle.Engine.Device;

/// <summary>
/// The clipboard the engine copies to: the system clipboard through SDL while SDL's video is running,
/// otherwise one kept in this process. Tests set <see cref="Backend"/> to read what was copied.
/// </summary>
public static class Clipboard
{
    private static readonly MemoryClipboard s_Local = new();
    private static readonly SdlClipboard s_Sdl = new();

    /// <summary>Null: choose by whether SDL's video is running.</summary>
    public static IClipboard? Backend { get; set; }

    public static string Text
    {
        get => Current.Text;
        set => Current.Text = value;
    }

    private static IClipboard Current =>
        Backend ?? ((SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) & SDL_InitFlags.SDL_INIT_VIDEO) != 0 ? s_Sdl : s_Local);
}
