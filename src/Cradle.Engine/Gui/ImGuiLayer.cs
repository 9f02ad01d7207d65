/*
 * Hosts the game's Dear ImGui context and draws ImGui output with OpenGL. Initialize needs a GL
 * context; before it has run, the frame and feed methods return without effect. A frame runs
 * NewFrame, the GUI calls, RenderFrame and then DrawHud, and the last two draw different lists of
 * the same draw data. Input comes through the Feed methods and through a pointer event that is
 * subscribed from Initialize to Shutdown. Tool contexts can share the program and buffers through
 * the Draw overload that takes their draw data.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Cradle.Engine.Rendering;
using Cradle.Engine.UserInput;
using ImGuiNET;
using Silk.NET.OpenGL;

namespace Cradle.Engine.Gui;

/// <summary>Dear ImGui on our GL context: its font atlas as a texture, its draw lists drawn at the end of the GUI pass.</summary>
internal static unsafe class ImGuiLayer
{
    private static bool s_Ready;
    private static uint s_Program, s_Vao, s_Vbo, s_Ebo, s_Font;
    private static int s_LocProj;

    /// <summary>
    /// True from NewFrame until RenderFrame. Gui.TextField checks it, because ImGui widgets may be
    /// called only while a frame is open.
    /// </summary>
    public static bool InFrame { get; private set; }

    internal static bool Ready => s_Ready;

    /// <summary>The game GUI's context and its font atlas, which tool contexts share.</summary>
    internal static IntPtr Context { get; private set; }

    internal static ImFontAtlasPtr Fonts { get; private set; }

    /// <summary>
    /// The three locations must match the attribute pointers set in Initialize.
    /// </summary>
    private const string VertexSource = """
        #version 330 core
        layout(location = 0) in vec2 aPos;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uProj;
        out vec2 vUV;
        out vec4 vColor;
        void main() { vUV = aUV; vColor = aColor; gl_Position = uProj * vec4(aPos, 0.0, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330 core
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D uTex;
        out vec4 oColor;
        void main() { oColor = vColor * texture(uTex, vUV); }
        """;

    public static void Initialize()
    {
        GL gl = Graphics.Gl!;
        Context = ImGui.CreateContext();
        ImGuiIOPtr io = ImGui.GetIO();
        // Without a file name ImGui neither loads nor saves window settings on disk.
        io.NativePtr->IniFilename = null;
        io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int w, out int h, out _);
        s_Font = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, s_Font);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)w, (uint)h, 0, PixelFormat.Rgba, PixelType.UnsignedByte, (void*)pixels);
        // ImGui puts this id into its draw commands, from which Draw binds the texture again.
        io.Fonts.SetTexID((IntPtr)s_Font);
        // The pixel pointer refers to the atlas's own memory, so this must come after the upload.
        io.Fonts.ClearTexData();
        Fonts = io.Fonts;

        s_Program = GlUtil.LinkProgram(gl, VertexSource, FragmentSource, "imgui");
        s_LocProj = gl.GetUniformLocation(s_Program, "uProj");
        s_Vao = gl.GenVertexArray();
        s_Vbo = gl.GenBuffer();
        s_Ebo = gl.GenBuffer();
        // The attribute pointers and the element buffer binding are recorded in the bound vertex
        // array, so it is bound before them.
        gl.BindVertexArray(s_Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, s_Vbo);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, s_Ebo);
        // ImDrawVert is 20 bytes: position as two floats at 0, uv as two floats at 8, colour as
        // four bytes at 16. The colour is normalized, so a byte of 255 reaches the shader as 1.0.
        uint stride = (uint)sizeof(ImDrawVert);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, stride, (void*)8);
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)16);
        gl.BindVertexArray(0);
        // Position before button, in event order: a click acts where it happened, not one move late.
        Input.GuiPointer += OnPointer;
        s_Ready = true;
    }

    private static void OnPointer(float x, float y, bool? down)
    {
        // Events belong to the game's context even if a tool's context is current.
        IntPtr current = ImGui.GetCurrentContext();
        ImGui.SetCurrentContext(Context);
        ImGuiIOPtr io = ImGui.GetIO();
        io.AddMousePosEvent(x, y);
        // Null means a move without a button change; otherwise the event is for button 0, the left
        // one.
        if (down is bool d)
        {
            io.AddMouseButtonEvent(0, d);
        }
        // Puts the caller's context back, so a tool in the middle of its own frame carries on in
        // it.
        ImGui.SetCurrentContext(current);
    }

    /// <summary>
    /// Opens a frame in whichever context is current, so the game's context must be current here.
    /// </summary>
    public static void NewFrame(float deltaTime)
    {
        if (!s_Ready)
        {
            return;
        }
        ImGuiIOPtr io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Screen.Width, Screen.Height);
        // ImGui needs a positive time step, so a step of zero, as when time stands still, counts
        // as 1/60 s.
        io.DeltaTime = deltaTime > 0 ? deltaTime : 1f / 60f;
        ImGui.NewFrame();
        // Restarts the window counter, so the first text field of each frame is again "##gui0" and
        // keeps its ImGui state from frame to frame.
        Gui.BeginFrame();
        InFrame = true;
    }

    /// <summary>
    /// Only button presses and releases are passed on; the other event types are ignored.
    /// </summary>
    public static void Feed(GuiEventType type, int button, bool down)
    {
        if (!s_Ready)
        {
            return;
        }
        if (type is GuiEventType.MouseDown or GuiEventType.MouseUp)
        {
            ImGui.GetIO().AddMouseButtonEvent(button, down);
        }
    }

    public static void FeedText(string text)
    {
        if (s_Ready && text.Length > 0)
        {
            ImGui.GetIO().AddInputCharactersUTF8(text);
        }
    }

    public static void FeedKey(Key key, bool down)
    {
        if (!s_Ready)
        {
            return;
        }
        // Only keys for editing and moving are mapped, the rest become None and are dropped. Typed
        // characters come through FeedText.
        ImGuiKey k = key switch
        {
            Key.Backspace => ImGuiKey.Backspace,
            Key.Return => ImGuiKey.Enter,
            Key.Left => ImGuiKey.LeftArrow,
            Key.Right => ImGuiKey.RightArrow,
            Key.Escape => ImGuiKey.Escape,
            Key.Tab => ImGuiKey.Tab,
            _ => ImGuiKey.None,
        };
        if (k != ImGuiKey.None)
        {
            ImGui.GetIO().AddKeyEvent(k, down);
        }
    }

    /// <summary>
    /// Ends the frame's GUI and draws it, all but the engine's own display (<see cref="EngineHud"/>), which
    /// <see cref="DrawHud"/> draws after the screenshot's read-back. <paramref name="gamePass"/> is false for
    /// a paused frame, where only the engine draws.
    /// </summary>
    public static void RenderFrame(bool gamePass = true)
    {
        if (!s_Ready || !InFrame)
        {
            return;
        }
        if (gamePass)
        {
            // The engine's panel goes over whatever the GUI calls drew.
            KeyboardPanel.GuiPass();
        }
        // Both draw before Render, which closes the frame's draw lists.
        ScreenNotes.Draw();
        EngineHud.Draw();
        InFrame = false;
        // Taken while the frame is open; Draw later compares this pointer with each list to tell
        // the engine's display from the rest.
        s_Hud = ImGui.GetForegroundDrawList().NativePtr;
        ImGui.Render();
        Draw(ImGui.GetDrawData(), hud: false);
        s_HudPending = true;
    }

    /// <summary>Draws the engine's display of this frame, once, after the read-back.</summary>
    public static void DrawHud()
    {
        // The flag allows one draw per RenderFrame. The draw data lasts only until the context's
        // next NewFrame, so this call has to come before that.
        if (s_Ready && s_HudPending)
        {
            s_HudPending = false;
            Draw(ImGui.GetDrawData(), hud: true);
        }
    }

    private static ImDrawList* s_Hud;
    private static bool s_HudPending;

    /// <summary>Draws every list of <paramref name="data"/> (another context's frame).</summary>
    internal static void Draw(ImDrawDataPtr data) => Draw(data, hud: null);

    // hud: true draws only the engine's display list, false all but it, null everything.
    private static void Draw(ImDrawDataPtr data, bool? hud)
    {
        // ImGui has no draw data until a first Render, so the pointer can be null.
        if (data.NativePtr == null || data.CmdListsCount == 0)
        {
            return;
        }
        GL gl = Graphics.Gl!;
        int fbW = Screen.Width, fbH = Screen.Height;
        gl.Viewport(0, 0, (uint)fbW, (uint)fbH);
        gl.Enable(EnableCap.Blend);
        gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        // Alpha has its own factors so that coverage builds up in the target: 0.5 drawn over 0.5
        // gives 0.5 + 0.5 * 0.5 = 0.75.
        gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.DepthTest);
        gl.Enable(EnableCap.ScissorTest);
        gl.UseProgram(s_Program);
        // ImGui counts y downward from the top left, so the height is passed as the bottom: at a
        // height of 720, y = 0 lands on the top edge and y = 720 on the bottom one.
        Matrix4x4 proj = Matrix4x4.CreateOrthographicOffCenter(0, fbW, fbH, 0, -1, 1);
        gl.UniformMatrix4(s_LocProj, 1, false, (float*)&proj);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindVertexArray(s_Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, s_Vbo);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, s_Ebo);
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            ImDrawListPtr list = data.CmdListsRange[n];
            if (hud is bool only && (list.NativePtr == s_Hud) != only)
            {
                continue;
            }
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(list.VtxBuffer.Size * sizeof(ImDrawVert)), (void*)list.VtxBuffer.Data, BufferUsageARB.StreamDraw);
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(list.IdxBuffer.Size * sizeof(ushort)), (void*)list.IdxBuffer.Data, BufferUsageARB.StreamDraw);
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                ImDrawCmdPtr cmd = list.CmdBuffer[c];
                // A callback entry stands for user code rather than triangles, so it is skipped.
                if (cmd.UserCallback != IntPtr.Zero)
                {
                    continue;
                }
                Vector4 clip = cmd.ClipRect;
                // GL measures the scissor box from the bottom left, so y is flipped: at a height
                // of 720, a clip from y 100 to 300 gives a box at 420, 200 high. Max keeps an
                // inverted clip from wrapping to a huge unsigned size.
                gl.Scissor((int)clip.X, (int)(fbH - clip.W), (uint)Math.Max(0, clip.Z - clip.X), (uint)Math.Max(0, clip.W - clip.Y));
                gl.BindTexture(TextureTarget.Texture2D, (uint)cmd.TextureId);
                // IdxOffset counts indices and is turned into bytes. VtxOffset is added to each
                // index, which lets 16-bit indices reach vertices past 65535.
                gl.DrawElementsBaseVertex(PrimitiveType.Triangles, cmd.ElemCount, DrawElementsType.UnsignedShort,
                    (void*)(cmd.IdxOffset * sizeof(ushort)), (int)cmd.VtxOffset);
            }
        }
        // Only the scissor test and the vertex array binding are undone; a later pass finds
        // blending on, and culling and the depth test off.
        gl.Disable(EnableCap.ScissorTest);
        gl.BindVertexArray(0);
    }

    public static void Shutdown()
    {
        if (!s_Ready)
        {
            return;
        }
        GL gl = Graphics.Gl!;
        gl.DeleteTexture(s_Font);
        gl.DeleteBuffer(s_Vbo);
        gl.DeleteBuffer(s_Ebo);
        gl.DeleteVertexArray(s_Vao);
        gl.DeleteProgram(s_Program);
        // Unsubscribed before the context goes, since OnPointer would otherwise make a destroyed
        // context current.
        Input.GuiPointer -= OnPointer;
        ImGui.DestroyContext(Context);
        Context = IntPtr.Zero;
        s_Ready = false;
    }
}
