using System.Numerics;
using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Cradle.Engine.UserInput;
using ImGuiNET;
using static SDL.SDL3;

namespace Cradle.Engine.Gui;

/// <summary>
/// Dear ImGui for tools drawn over the finished frame (see <see cref="GameLoop.DrawingTools"/>): a context of
/// its own that shares the game GUI's font, fed from this frame's <see cref="Input"/>, so a tool works while
/// the loop is paused, follows scripted input, and never disturbs the game's own GUI. Main thread only.
/// </summary>
public static unsafe class ToolGui
{
    private static readonly (Key Key, ImGuiKey ImKey)[] s_Keys =
    [
        (Key.Backspace, ImGuiKey.Backspace), (Key.Return, ImGuiKey.Enter), (Key.Left, ImGuiKey.LeftArrow),
        (Key.Right, ImGuiKey.RightArrow), (Key.Escape, ImGuiKey.Escape), (Key.Tab, ImGuiKey.Tab),
    ];

    private static readonly bool[] s_KeyDown = new bool[s_Keys.Length];
    private static IntPtr s_Context;
    private static bool s_InFrame;
    private static bool s_MouseHeld;
    private static bool s_TextInput;
    private static bool s_Docked;

    /// <summary>The tools held the pointer in their last frame (it was over one of their windows, or dragging there).</summary>
    public static bool WantsPointer { get; private set; }

    /// <summary>A tool's text field had the keyboard in the last frame.</summary>
    public static bool WantsKeyboard { get; private set; }

    /// <summary>Starts a tool frame; false (and nothing to do) without a GL context.</summary>
    public static bool Begin()
    {
        if (!ImGuiLayer.Ready || s_InFrame)
        {
            return false;
        }
        if (s_Context == IntPtr.Zero)
        {
            s_Context = ImGui.CreateContext(ImGuiLayer.Fonts);
            ImGui.SetCurrentContext(s_Context);
            ImGuiIOPtr fresh = ImGui.GetIO();
            fresh.NativePtr->IniFilename = null;
            fresh.ConfigFlags |= ImGuiConfigFlags.DockingEnable;
            ImGui.StyleColorsDark();
            GameLoop.ShuttingDown += Release;
        }
        ImGui.SetCurrentContext(s_Context);
        ImGuiIOPtr io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Screen.Width, Screen.Height);
        float dt = Time.UnscaledDeltaTime;
        io.DeltaTime = dt > 0 ? dt : 1f / 60f;
        Feed(io);
        ImGui.NewFrame();
        s_InFrame = true;
        return true;
    }

    /// <summary>Ends the tool frame and draws it over what is on screen.</summary>
    public static void End()
    {
        if (!s_InFrame)
        {
            return;
        }
        s_InFrame = false;
        ImGui.Render();
        ImGuiIOPtr io = ImGui.GetIO();
        WantsPointer = io.WantCaptureMouse;
        WantsKeyboard = io.WantCaptureKeyboard;
        UpdateTextInput(io.WantTextInput);
        ImGuiLayer.Draw(ImGui.GetDrawData());
        ImGui.SetCurrentContext(ImGuiLayer.Context);
    }

    /// <summary>
    /// A dock space over the screen whose centre lets the game show and take input; the first time, the
    /// named windows are docked at its sides (tabs where several share a place). The user may rearrange them.
    /// </summary>
    public static void DockSpace(float leftShare, string[] leftTop, string[] leftBottom, float rightShare, string[] rightTop, string[] rightBottom)
    {
        ImGuiViewportPtr vp = ImGui.GetMainViewport();
        ImGui.SetNextWindowPos(vp.WorkPos);
        ImGui.SetNextWindowSize(vp.WorkSize);
        ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, Vector2.Zero);
        ImGui.PushStyleVar(ImGuiStyleVar.WindowRounding, 0f);
        ImGui.PushStyleVar(ImGuiStyleVar.WindowBorderSize, 0f);
        ImGui.Begin("##tool-dock", ImGuiWindowFlags.NoTitleBar | ImGuiWindowFlags.NoCollapse | ImGuiWindowFlags.NoResize |
            ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoBringToFrontOnFocus | ImGuiWindowFlags.NoNavFocus |
            ImGuiWindowFlags.NoDocking | ImGuiWindowFlags.NoBackground | ImGuiWindowFlags.NoSavedSettings);
        ImGui.PopStyleVar(3);
        uint id = ImGui.GetID("tool-dock");
        if (!s_Docked)
        {
            s_Docked = true;
            BuildLayout(id, vp.WorkSize, leftShare, leftTop, leftBottom, rightShare, rightTop, rightBottom);
        }
        ImGui.DockSpace(id, Vector2.Zero, ImGuiDockNodeFlags.PassthruCentralNode);
        ImGui.End();
    }

    /// <summary>A texture for <c>ImGui.Image</c>: uploaded first if it never was; 0 when it cannot be shown.</summary>
    public static IntPtr TextureId(Texture2D? texture)
    {
        if (texture == null || texture.IsDestroyed || Graphics.Gl is not { } gl)
        {
            return IntPtr.Zero;
        }
        if (texture.Gpu is not GlTexture g)
        {
            texture.Gpu = g = new GlTexture(gl);
        }
        g.Sync(texture);
        return (IntPtr)g.Name;
    }

    private static void BuildLayout(uint id, Vector2 size, float leftShare, string[] leftTop, string[] leftBottom, float rightShare, string[] rightTop, string[] rightBottom)
    {
        ImGuiDockBuilder.RemoveNode(id);
        _ = ImGuiDockBuilder.AddNode(id, ImGuiDockBuilder.DockSpaceFlag | (int)ImGuiDockNodeFlags.PassthruCentralNode);
        ImGuiDockBuilder.SetNodeSize(id, size);
        uint left, rest, right, centre;
        _ = ImGuiDockBuilder.SplitNode(id, ImGuiDockBuilder.DirLeft, leftShare, &left, &rest);
        _ = ImGuiDockBuilder.SplitNode(rest, ImGuiDockBuilder.DirRight, rightShare / Math.Max(0.05f, 1 - leftShare), &right, &centre);
        Column(left, leftTop, leftBottom);
        Column(right, rightTop, rightBottom);
        ImGuiDockBuilder.Finish(id);
    }

    private static void Column(uint node, string[] top, string[] bottom)
    {
        uint up = node, down = node;
        if (top.Length > 0 && bottom.Length > 0)
        {
            _ = ImGuiDockBuilder.SplitNode(node, ImGuiDockBuilder.DirUp, 0.55f, &up, &down);
        }
        foreach (string name in top)
        {
            ImGuiDockBuilder.DockWindow(name, up);
        }
        foreach (string name in bottom)
        {
            ImGuiDockBuilder.DockWindow(name, down);
        }
    }

    private static void Feed(ImGuiIOPtr io)
    {
        Vector2 m = Input.MousePixels;
        io.AddMousePosEvent(m.X, m.Y);
        bool held = Input.MouseButtonHeld;
        if (Input.MouseButtonPressed && !held)
        {
            // Down and up within one frame still make a click.
            io.AddMouseButtonEvent(0, true);
            io.AddMouseButtonEvent(0, false);
        }
        else if (held != s_MouseHeld)
        {
            io.AddMouseButtonEvent(0, held);
        }
        s_MouseHeld = held;
        Vector2 wheel = Input.ScrollDelta;
        if (wheel != Vector2.Zero)
        {
            io.AddMouseWheelEvent(wheel.X, wheel.Y);
        }
        for (int i = 0; i < s_Keys.Length; i++)
        {
            bool down = Input.GetKey(s_Keys[i].Key) || Input.GetKeyDown(s_Keys[i].Key);
            if (down != s_KeyDown[i])
            {
                io.AddKeyEvent(s_Keys[i].ImKey, down);
                s_KeyDown[i] = down;
            }
        }
        string text = Input.InputString;
        if (text.Length > 0)
        {
            foreach (char c in text)
            {
                // Editing keys arrive as key events; the input string repeats them as control characters.
                if (!char.IsControl(c))
                {
                    io.AddInputCharacterUTF16(c);
                }
            }
        }
    }

    // SDL sends typed text only while text input is on; the game may have it on already for its own field.
    private static void UpdateTextInput(bool want)
    {
        if (want == s_TextInput || GameLoop.Window == null)
        {
            return;
        }
        s_TextInput = want;
        if (want)
        {
            SDL_StartTextInput(GameLoop.Window);
        }
        else if (!Input.ImeCompositionMode)
        {
            SDL_StopTextInput(GameLoop.Window);
        }
    }

    private static void Release()
    {
        GameLoop.ShuttingDown -= Release;
        if (s_Context != IntPtr.Zero)
        {
            UpdateTextInput(false);
            ImGui.DestroyContext(s_Context);
            ImGui.SetCurrentContext(ImGuiLayer.Context);
            s_Context = IntPtr.Zero;
        }
        s_InFrame = false;
        s_Docked = false;
        s_MouseHeld = false;
        Array.Clear(s_KeyDown);
        WantsPointer = false;
        WantsKeyboard = false;
    }
}
