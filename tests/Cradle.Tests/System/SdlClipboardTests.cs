/*
 * Checks that text copied through IMEManager.CopyText while the game loop runs ends up in SDL's
 * own clipboard. The test runs the loop for one headless frame with a Copier attached; its Update
 * makes the copies and records what SDL returns, and the test compares that record after the loop
 * has ended.
 */
using System.Text;
using Cradle.Engine;
using Cradle.Engine.Device;
using Cradle.Engine.Platform;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;
using static SDL.SDL3;

namespace Cradle.Tests.SystemServices;

public sealed class SdlClipboardTests : HostTest
{
    /// <summary>Copies in its first frame step and reads SDL's clipboard back.</summary>
    private sealed unsafe class Copier : Behaviour
    {
        public List<string?> Seen { get; } = [];

        public override void Update()
        {
            foreach (string text in new[] { "clip ✓", "" })
            {
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                fixed (byte* p = bytes)
                {
                    // The bytes carry no NUL, so the length must go along, counted in bytes: "clip
                    // ✓" is 6 characters but 8 bytes.
                    IMEManager.CopyText((nint)p, bytes.Length);
                }
                Seen.Add(SDL_GetClipboardText());
            }
        }
    }

    [Fact]
    public void With_the_window_open_copies_reach_SDLs_clipboard()
    {
        Clipboard.Backend = null;
        var copier = new Copier();
        GameLoop.Run(new EngineOptions { Width = 32, Height = 32, Headless = true, Frames = 1 }, () => new Node("copier").AddComponent(copier));
        Assert.Equal(["clip ✓", ""], copier.Seen);
    }
}
