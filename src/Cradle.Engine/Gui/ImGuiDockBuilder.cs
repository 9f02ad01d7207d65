using System.Numerics;
using System.Runtime.InteropServices;

namespace Cradle.Engine.Gui;

/// <summary>
/// The dock builder of Dear ImGui's docking branch: exported by the native library the ImGui package ships,
/// not wrapped by it. Names and order as the library exports them.
/// </summary>
internal static unsafe partial class ImGuiDockBuilder
{
    private const string Library = "cimgui";

    /// <summary>A node that is a dock space inside a window (not a floating node of its own).</summary>
    public const int DockSpaceFlag = 1 << 10;

    public const int DirLeft = 0;
    public const int DirRight = 1;
    public const int DirUp = 2;
    public const int DirDown = 3;

    [LibraryImport(Library, EntryPoint = "igDockBuilderAddNode")]
    public static partial uint AddNode(uint nodeId, int flags);

    [LibraryImport(Library, EntryPoint = "igDockBuilderRemoveNode")]
    public static partial void RemoveNode(uint nodeId);

    // An ImVec2 by value: a blittable struct, which only the classic import passes.
    [DllImport(Library, EntryPoint = "igDockBuilderSetNodeSize")]
    public static extern void SetNodeSize(uint nodeId, Vector2 size);

    [LibraryImport(Library, EntryPoint = "igDockBuilderSplitNode")]
    public static partial uint SplitNode(uint nodeId, int splitDir, float sizeRatioForNodeAtDir, uint* outIdAtDir, uint* outIdAtOppositeDir);

    [LibraryImport(Library, EntryPoint = "igDockBuilderDockWindow", StringMarshalling = StringMarshalling.Utf8)]
    public static partial void DockWindow(string windowName, uint nodeId);

    [LibraryImport(Library, EntryPoint = "igDockBuilderFinish")]
    public static partial void Finish(uint nodeId);
}
