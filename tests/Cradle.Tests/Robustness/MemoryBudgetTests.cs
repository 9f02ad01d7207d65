using Cradle.Engine;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Assets;
using Xunit;
using static Cradle.Tests.Ui.UiBuffers;

using Cradle.Tests.Support;
using Cradle.Engine.Archives;

namespace Cradle.Tests.Robustness;

/// <summary>
/// Decoded pixels, mesh arrays and UI staging share one memory budget: what would pass it fails that one
/// load or call, before allocating, and staging left far too large by one big fill is given back.
/// </summary>
public sealed unsafe class MemoryBudgetTests : HostTest
{
    public MemoryBudgetTests()
    {
        Graphics.Renderer = new NullRenderer();
    }

    protected override void Cleanup()
    {
        MemoryBudget.Limit = MemoryBudget.DefaultLimit;
    }

    /// <summary>A budget of this much on top of what earlier tests left reserved.</summary>
    private static void Allow(long bytes) => MemoryBudget.Limit = MemoryBudget.Used + bytes;

    [Fact]
    public void An_archive_whose_textures_decode_beyond_the_budget_fails_with_one_line()
    {
        // Twelve objects of one zero-filled PNG: 2 MiB packed in all, 16 MiB decoded each.
        byte[] bytes = Fixtures.Png(2048, 2048, new byte[2048 * 2048 * 4]);
        byte[] archive = Textures(bytes, 12);
        Assert.True(archive.Length < 4 << 20, $"{archive.Length} bytes");

        Allow(64L << 20);
        long before = MemoryBudget.Used;
        using var log = new LogCapture();
        Assert.Null(AssetArchive.FromBytes(archive, "ui/bomb.tex"));
        string line = Assert.Single(log.Errors);
        Assert.Contains("'ui/bomb.tex'", line);
        Assert.Contains("memory budget", line);
        // Everything decoded before the refusal was given back.
        Assert.Equal(before, MemoryBudget.Used);

        // Within the budget the same texture loads.
        Assert.NotNull(AssetArchive.FromBytes(Textures(bytes, 1), "ui/one.tex"));
    }

    private static byte[] Textures(byte[] png, int count)
    {
        var writer = new Cradle.Pack.ArchiveWriter();
        for (int i = 0; i < count; i++)
        {
            writer.Add(AssetKind.Texture, "t" + i, ".png", png);
        }
        return writer.ToBytes();
    }

    [Fact]
    public void Ui_textures_beyond_the_budget_fail_the_call_and_freed_ones_make_room()
    {
        Allow(10L << 20);
        byte[] pixels = new byte[1024 * 1024 * 4];
        Assert.Equal(0u, LoadTexture(-1, 4, 1024, 1024, pixels));
        Assert.Equal(1u, LoadTexture(-1, 4, 1024, 1024, pixels));
        Assert.Throws<MemoryBudgetException>(() => LoadTexture(-1, 4, 1024, 1024, pixels));
        Assert.Null(UIRender.m_Texture[2]);
        UIRender.UIReleaseTexture(0);
        Assert.Equal(0u, LoadTexture(-1, 4, 1024, 1024, pixels));
    }

    [Fact]
    public void A_native_mesh_beyond_the_budget_is_refused_before_any_channel_grows()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<MemoryBudgetException>(() => NativeMesh.FillNativeMesh(0, 20_000_000, 60_000_000, 0, 0, 1, 1, 1, 1));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 1 << 20);
        Assert.Equal(0u, NativeMesh.m_Mesh[0]!.m_uVertexCount);
        Assert.Equal(0, NativeMesh.m_Mesh[0]!.m_Mesh.VertexCount);

        NativeMesh.FillNativeMesh(0, 1000, 3000, 0, 0, 1, 0, 1, 0);
        Assert.Equal(1000, NativeMesh.m_Mesh[0]!.m_Mesh.VertexCount);
    }

    [Fact]
    public void Mesh_storage_shrinks_after_one_huge_fill()
    {
        uint id = UIRender.UICreateMesh();
        float[] big = new float[1_000_000 * 12];
        FillMesh(id, 0, 0, 0, big, [0, 1, 2]);
        Mesh mesh = UIRender.m_Mesh[id]!.m_Mesh!;
        Assert.True(mesh.CapacityBytes > 24L << 20, $"the mesh holds {mesh.CapacityBytes} bytes");
        long peak = MemoryBudget.Used;

        float[] small = Quad(0, 0, 1, 1, 1, 1, 1, 1);
        for (int i = 0; i < 300; i++)
        {
            FillMesh(id, 0, 0, 0, small, QuadIndices);
        }
        Assert.True(mesh.CapacityBytes < 1 << 20, $"the mesh kept {mesh.CapacityBytes} bytes");
        Assert.Equal(4, mesh.VertexCount);
        Assert.True(MemoryBudget.Used < peak - (24L << 20));
    }
}
