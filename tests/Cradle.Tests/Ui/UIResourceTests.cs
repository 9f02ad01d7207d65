/*
 * Calls UIRender's fill, load and release entry points and checks the textures, mesh records and
 * camera they leave in its static tables. Most calls go through the UiBuffers helpers, which pin
 * managed arrays and pass raw pointers with byte counts; the rest pass pointers directly, so that
 * null and short buffers can be tried. Each test expects those tables to be empty when it starts,
 * since ids are asserted from 0 upwards. Refused calls are checked twice: by the errors in a
 * LogCapture and by the old objects still being in place.
 */
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;
using static Cradle.Tests.Ui.UiBuffers;

namespace Cradle.Tests.Ui;

public sealed unsafe class UIResourceTests : HostTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the renderer is set again before every
    /// one. These tests inspect the resulting objects and never read back drawn pixels.
    /// </summary>
    public UIResourceTests()
    {
        Graphics.Renderer = new NullRenderer();
    }

    [Fact]
    public void Free_texture_ids_are_the_lowest_empty_slots_and_an_explicit_id_replaces()
    {
        Assert.Equal(0u, Solid(-1, 1, 1, 1));
        Assert.Equal(1u, Solid(-1, 1, 1, 1));
        Assert.Equal(2u, Solid(-1, 1, 1, 1));
        // Held before the release, because the slot becomes null and the destroyed object could
        // not be reached through it.
        Texture2D one = UIRender.m_Texture[1]!;
        UIRender.UIReleaseTexture(1);
        Assert.True(one.IsDestroyed);
        Assert.Null(UIRender.m_Texture[1]);
        // Slot 2 is still occupied, so getting 1 rather than 3 shows that the search starts from
        // the lowest slot.
        Assert.Equal(1u, Solid(-1, 1, 1, 1));

        Texture2D old = UIRender.m_Texture[2]!;
        Assert.Equal(2u, Solid(2, 9, 9, 9));
        Assert.True(old.IsDestroyed);
        Assert.Equal(9, UIRender.m_Texture[2]!.Pixels[0]);
        UIRender.UIReleaseTexture(7);  // empty slot: nothing
    }

    [Theory]
    [InlineData(1, TextureFormat.Alpha8)]
    [InlineData(2, TextureFormat.Rgba32)]
    [InlineData(3, TextureFormat.Rgb24)]
    [InlineData(4, TextureFormat.Rgba32)]
    [InlineData(0, TextureFormat.Rgba32)]
    public void Channel_count_picks_the_pixel_format(int channel, TextureFormat format)
    {
        // Eight bytes are exactly enough for 2 × 1 pixels at four bytes each, so the Rgba32 cases
        // pass the size check, and the one- and three-channel cases (2 and 6 bytes) have some to
        // spare.
        uint id = LoadTexture(-1, channel, 2, 1, new byte[8]);
        Assert.Equal(format, UIRender.m_Texture[id]!.Format);
    }

    [Fact]
    public void Full_texture_table_logs_breaks_and_leaves_texture_zero()
    {
        // Explicit ids occupy every slot, so the later request with -1 finds none free.
        for (int i = 0; i < UIRender.MaxTextures; i++)
        {
            Solid(i, 7, 7, 7);
        }
        Texture2D zero = UIRender.m_Texture[0]!;
        int breaks = DebugBreak.Requests;
        using var log = new LogCapture();
        // The 0 returned on failure is also a valid id. The caller can't tell the two apart by the
        // result, so the test checks the log, the break request and that texture 0 is still the
        // same live object.
        Assert.Equal(0u, Solid(-1, 1, 1, 1));
        Assert.Contains("not enough texture space", log.Errors);
        Assert.Equal(breaks + 1, DebugBreak.Requests);
        Assert.Same(zero, UIRender.m_Texture[0]);
        Assert.False(zero.IsDestroyed);
    }

    [Fact]
    public void Short_or_null_pixel_buffers_and_bad_ids_are_refused_and_leave_the_slot()
    {
        Solid(3, 50, 60, 70);
        Texture2D before = UIRender.m_Texture[3]!;
        using var log = new LogCapture();
        Assert.Equal(0u, LoadTexture(3, 4, 2, 2, new byte[15]));  // needs 16
        // The stated size of 16 is sufficient here, so the null pointer alone causes the refusal.
        Assert.Equal(0u, UIRender.UILoadTexture(3, 4, 2, 2, 0, 16));
        // The four bytes match a 1 × 1 four-channel image; what is refused is the id, as 1024 lies
        // outside the table.
        Assert.Equal(0u, LoadTexture(1024, 4, 1, 1, new byte[4]));
        Assert.Equal(0u, LoadTexture(-1, 4, 0, 5, new byte[4]));
        fixed (byte* p = new byte[3])
        {
            UIRender.UIFillTexture(3, (nint)p, 3);
            UIRender.UIFillTexture(5, (nint)p, 3);     // empty slot
            UIRender.UIFillTexture(-1, (nint)p, 3);
        }
        UIRender.UIReleaseTexture(5000);
        // Four loads, three fills and one release were refused, giving eight entries. Filling an
        // empty slot therefore counts as an error, unlike releasing one that is in range.
        Assert.Equal(8, log.Errors.Count);
        Assert.Same(before, UIRender.m_Texture[3]);
        Assert.False(before.IsDestroyed);
        Assert.Equal(50, before.Pixels[0]);

        // One byte more than the 16 the texture holds. The fill writes into the existing texture
        // object, so the change is visible through the earlier reference.
        byte[] fresh = new byte[17];
        fresh.AsSpan().Fill(200);
        fixed (byte* p = fresh)
        {
            UIRender.UIFillTexture(3, (nint)p, fresh.Length);  // extra bytes are not read into the texture
        }
        Assert.All(before.Pixels, b => Assert.Equal(200, b));
    }

    [Fact]
    public void Mesh_ids_count_up_and_are_never_reused_until_full()
    {
        Assert.Equal(0u, UIRender.UICreateMesh());
        Assert.Equal(1u, UIRender.UICreateMesh());
        Assert.Equal(2u, UIRender.UICreateMesh());
        // Ids 0 to 2 are taken already, so starting at 3 fills the table exactly.
        for (int i = 3; i < UIRender.MaxMeshes; i++)
        {
            UIRender.UICreateMesh();
        }
        int breaks = DebugBreak.Requests;
        using var log = new LogCapture();
        Assert.Equal(0u, UIRender.UICreateMesh());
        Assert.Contains("not enough mesh space", log.Errors);
        Assert.Equal(breaks + 1, DebugBreak.Requests);
    }

    [Fact]
    public void Refill_swaps_shader_rebinds_texture_and_drops_uv2()
    {
        Solid(5, 1, 1, 1);
        Solid(6, 2, 2, 2);
        uint id = UIRender.UICreateMesh();
        // Creating a mesh only reserves the record; the material first appears with a fill.
        Assert.Null(UIRender.m_Mesh[id]!.m_Material);
        FillMesh(id, 1, 5, 6, Quad(0, 0, 10, 10, 1, 1, 1, 1), QuadIndices);
        var rec = UIRender.m_Mesh[id]!;
        Assert.Equal("Mobile/UIMaskTexture", rec.m_Material!.ShaderName);
        Assert.Same(UIRender.m_Texture[5], rec.m_Material.GetTexture("Texture"));
        Assert.Same(UIRender.m_Texture[6], rec.m_Material.GetTexture("Mask"));
        Assert.NotNull(rec.m_Mesh!.UV2);
        Assert.True(rec.m_Mesh.Dynamic);
        // Kept to show that a later shader change alters this same material instead of creating
        // another.
        Material material = rec.m_Material;

        // Rebinding to the same object is skipped; after a swap the cache is cleared so the bind happens again.
        rec.m_Material.SetTexture("Texture", null);
        // The record still remembers texture 5 while the material now holds null. The null
        // surviving this fill proves that the bind was skipped.
        FillMesh(id, 1, 5, 6, Quad(0, 0, 10, 10, 1, 1, 1, 1), QuadIndices);
        Assert.Null(rec.m_Material.GetTexture("Texture"));
        // Shader 0 uses neither mask nor second uv set, so both are cleared even though mask id 6
        // is passed again.
        FillMesh(id, 0, 5, 6, Quad(0, 0, 10, 10, 1, 1, 1, 1), QuadIndices);
        Assert.Same(material, rec.m_Material);
        Assert.Equal("Mobile/UITexture", rec.m_Material.ShaderName);
        Assert.Same(UIRender.m_Texture[5], rec.m_Material.GetTexture("Texture"));
        Assert.Null(rec.m_Mask);
        Assert.Null(rec.m_Mesh.UV2);
        Assert.NotNull(rec.m_Mesh.UV);

        // A texture id of 1024 or more keeps the binding.
        FillMesh(id, 0, 2000, 6, Quad(0, 0, 10, 10, 1, 1, 1, 1), QuadIndices);
        Assert.Same(UIRender.m_Texture[5], rec.m_Material.GetTexture("Texture"));
    }

    [Fact]
    public void Vertex_and_index_buffers_decode_by_whole_records_and_signed_indices()
    {
        uint id = UIRender.UICreateMesh();
        // Two vertices of 12 floats plus one stray float make 25 floats, or 100 bytes. Dividing by
        // 48 gives two whole records, and the last 4 bytes are ignored.
        float[] two = [.. Vertex(1, 2, 3, 0.25f, 0.5f, 0.75f, 1, 0.1f, 0.2f, 0.3f, 0.4f), .. Vertex(4, 5, 6, 0, 0, 0, 0, 1, 1, 1, 1), 99];
        FillMesh(id, 3, 0, 0, two, [0, 1, -1], vertexBytes: 100);
        Mesh m = UIRender.m_Mesh[id]!.m_Mesh!;
        Assert.Equal(2, m.VertexCount);
        Assert.Equal(new Vector3(1, 2, 3), m.Positions[0]);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.UV![0]);
        Assert.Equal(new Vector2(0.75f, 1), m.UV2![0]);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), m.Colors![0]);
        Assert.Null(m.Normals);
        Assert.Equal(3, m.IndexCount);
        // The 16-bit -1 is sign-extended before it becomes unsigned; zero extension would give
        // 0x0000FFFF instead.
        Assert.Equal(0xFFFFFFFFu, m.Indices[2]);

        // One byte short of a single 48-byte record, so no vertex is read. The refill reuses the
        // Mesh object, which is why m shows the new counts.
        FillMesh(id, 3, 0, 0, two, [], vertexBytes: 47);
        Assert.Equal(0, m.VertexCount);
        Assert.Equal(0, m.IndexCount);

        // The name shader takes floats 4–6 as its normal and gets no uv.
        FillMesh(id, 5, 0, 0, two, [0, 1, 1]);
        Assert.Null(m.UV);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.75f), m.Normals![0]);
        Assert.Equal("Mobile/UIName", UIRender.m_Mesh[id]!.m_Material!.ShaderName);

        // Unknown shader, out-of-range id and an empty slot change nothing.
        using var log = new LogCapture();
        FillMesh(id, 6, 0, 0, Quad(0, 0, 1, 1, 1, 1, 1, 1), QuadIndices);
        FillMesh(1024, 0, 0, 0, Quad(0, 0, 1, 1, 1, 1, 1, 1), QuadIndices);
        FillMesh(9, 0, 0, 0, Quad(0, 0, 1, 1, 1, 1, 1, 1), QuadIndices);
        // Three calls were refused but only two entries were logged, so a refusal is not always
        // reported. The vertex count of 2 comes from the name shader fill; an accepted quad would
        // have made it 4.
        Assert.Equal(2, log.Errors.Count);
        Assert.Equal(2, m.VertexCount);
        Assert.Null(UIRender.m_Mesh[9]);
        // The sizes claim 10 vertices and 6 indices, so a null pointer must override a non-zero
        // byte count.
        UIRender.UIFillMesh(id, 0, 0, 0, 0, 480, 0, 12);  // null buffers read as empty
        Assert.Equal(0, m.VertexCount);
    }

    [Fact]
    public void A_fill_takes_the_bounds_and_widens_every_index_of_a_long_list()
    {
        uint id = UIRender.UICreateMesh();
        // No single vertex is a corner of the box: the minimum takes x from the first and y and z
        // from the second, the maximum one axis from each of the three. Each axis must be compared
        // separately.
        float[] vertices = [.. Vertex(-3, 8, 1, 0, 0, 0, 0, 1, 1, 1, 1), .. Vertex(5, -2, -4, 0, 0, 0, 0, 1, 1, 1, 1), .. Vertex(0, 0, 9, 0, 0, 0, 0, 1, 1, 1, 1)];
        // 37 indices: whole vector steps and a tail, with negatives in both.
        short[] indices = Enumerable.Range(0, 37).Select(i => (short)(i % 5 == 0 ? -2 : i % 3)).ToArray();
        FillMesh(id, 0, 0, 0, vertices, indices);
        Mesh m = UIRender.m_Mesh[id]!.m_Mesh!;
        Assert.Equal(new Vector3(-3, -2, -4), m.BoundsMin);
        Assert.Equal(new Vector3(5, 8, 9), m.BoundsMax);
        // Each -2 must widen to 0xFFFFFFFE. Take limits the comparison to the live indices,
        // ignoring any entries beyond IndexCount.
        Assert.Equal(indices.Select(i => (uint)(int)i), m.Indices.Take(m.IndexCount));

        // With no vertices the bounds must go back to zero rather than keep the previous box.
        FillMesh(id, 0, 0, 0, [], []);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (m.BoundsMin, m.BoundsMax));
    }

    [Fact]
    public void Scene_ui_switches_off_on_empty_fills_and_keeps_its_first_texture()
    {
        Solid(1, 1, 1, 1);
        Solid(2, 2, 2, 2);
        float[] v = [.. Vertex(1, 2, 3, 0.5f, 0.25f, 2, 0, 1, 1, 1, 1), .. Vertex(0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1), .. Vertex(1, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1)];
        short[] i = [0, 1, 2];
        fixed (float* pv = v)
        fixed (short* pi = i)
        {
            UIRender.UIFillSceneUI(1, (nint)pv, (uint)v.Length * 4, (nint)pi, 6);
            Assert.True(UIRender.m_bRenderSceneUI);
            var ui = UIRender.m_SceneUI!;
            Assert.Equal("Mobile/UIName", ui.m_Material!.ShaderName);
            Assert.Same(UIRender.m_Texture[1], ui.m_Material.MainTex);
            Assert.Same(UIRender.m_Texture[1], ui.m_Material.GetTexture("Texture"));
            Assert.Equal(new Vector2(0.5f, 0.25f), ui.m_Mesh!.UV![0]);
            // Floats 4–6 fill the normal while 4–5 also fill the uv, unlike a UIFillMesh call with
            // shader 5, which leaves the uv null.
            Assert.Equal(new Vector3(0.5f, 0.25f, 2), ui.m_Mesh.Normals![0]);

            // Zero index bytes switch drawing off even though vertices are supplied, but the
            // record stays for the next fill.
            UIRender.UIFillSceneUI(2, (nint)pv, (uint)v.Length * 4, (nint)pi, 0);
            Assert.False(UIRender.m_bRenderSceneUI);
            Assert.Same(ui, UIRender.m_SceneUI);
            UIRender.UIFillSceneUI(2, (nint)pv, (uint)v.Length * 4, (nint)pi, 6);
            Assert.True(UIRender.m_bRenderSceneUI);
            // Both later fills passed texture 2, yet the binding made by the first fill remains.
            Assert.Same(UIRender.m_Texture[1], ui.m_Material.GetTexture("Texture"));
        }
    }

    [Fact]
    public void Initialize_builds_the_dimming_texture_render_items_and_a_disabled_ui_camera()
    {
        UIRender.UIInitialize(3.5f, 20);
        Assert.All(UIRender.m_RenderObject, Assert.NotNull);
        Texture2D mask = UIRender.m_TextureMask!;
        Assert.Equal((2, 2, TextureFormat.Rgba32), (mask.Width, mask.Height, mask.Format));
        // The first pixel is black with alpha 166 of 255, about 65 percent opaque.
        Assert.Equal(new byte[] { 0, 0, 0, 166 }, mask.Pixels[..4]);
        Camera cam = UIRender.m_uiCamera!;
        Assert.Equal("UI3DCamera", cam.Node.Name);
        Assert.Equal((CameraClearFlags.DepthOnly, false, true, 3.5f, 0f, 5000f),
            (cam.ClearFlags, cam.Enabled, cam.Orthographic, cam.OrthographicSize, cam.NearClip, cam.FarClip));
        Assert.Equal(new Vector3(0, 0, -2000), cam.Node.LocalPosition);
        // The camera component and its node are switched off separately, so both have to be
        // enabled before it can render.
        Assert.False(cam.Node.ActiveSelf);
        Assert.Equal((20, 20), (UIRender.m_nLayerStart, UIRender.m_nLayerCurrent));

        // A second call replaces the camera node.
        UIRender.UIInitialize(1, 20);
        // cam still points to the first camera, so this checks the old node; the next line makes
        // sure that just one root of that name is left.
        Assert.True(cam.Node.IsDestroyed);
        Assert.Single(SceneGraph.Roots, n => n.Name == "UI3DCamera");
    }
}
