/*
 * Calls the static functions of StaticScene with plain numbers and raw pointers and checks what
 * they return or leave in RenderSettings. The ray tests place boxes with Clickable and shoot at
 * them through Cast. The lightmap tests follow a two-step protocol: SceneLightmapMode makes a list
 * of a given length, textures are then set by index, and setting the last index hands the list to
 * the scene. The list lives in the static StaticScene.m_Lightmap, so the order of calls within a
 * test matters.
 */
using System.Numerics;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Scene;

public unsafe class StaticSceneTests : HostTest
{
    /// <summary>
    /// The box is 2 wide, so its near face lies one unit before the given centre. A clickId of
    /// int.MinValue means that no ObjectClickID is added at all, which differs from an identifier
    /// of 0.
    /// </summary>
    private static Node Clickable(Vector3 at, int layer, int clickId)
    {
        var node = new Node("model") { LocalPosition = at, Layer = layer };
        node.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        if (clickId != int.MinValue)
        {
            node.AddComponent<ObjectClickID>().m_nClickID = clickId;
        }
        return node;
    }

    private static int Cast(Vector3 from, Vector3 dir, int mask, out Vector3 point, out Vector3 normal)
    {
        // The outputs start as NaN, so a caller can tell a value that was written from one left
        // alone.
        float px = float.NaN, py = float.NaN, pz = float.NaN, nx = float.NaN, ny = float.NaN, nz = float.NaN;
        int r = StaticScene.SceneIntersect(from.X, from.Y, from.Z, dir.X, dir.Y, dir.Z, mask, &px, &py, &pz, &nx, &ny, &nz);
        point = new Vector3(px, py, pz);
        normal = new Vector3(nx, ny, nz);
        return r;
    }

    [Fact]
    public void Hit_returns_the_click_identifier_and_writes_point_and_normal()
    {
        Clickable(new Vector3(0, 0, 10), layer: 4, clickId: 77);

        // The near face of a box centred at z = 10 is at 9. The direction has length 3, yet the
        // point is the true one, so the length does not scale the result.
        Assert.Equal(77, Cast(Vector3.Zero, new Vector3(0, 0, 3), 1 << 4, out Vector3 point, out Vector3 normal));
        Assert.Equal(new Vector3(0, 0, 9), point);
        Assert.Equal(new Vector3(0, 0, -1), normal);
    }

    [Fact]
    public void Miss_returns_minus_one_and_leaves_the_outputs_alone()
    {
        Clickable(new Vector3(0, 0, 10), layer: 4, clickId: 77);
        Assert.Equal(-1, Cast(Vector3.Zero, -Vector3.UnitZ, -1, out Vector3 point, out _));
        Assert.True(float.IsNaN(point.X));
    }

    [Theory]
    // The mask is a mask, not a layer number: 4 is bit 2, which the model on layer 4 is not on.
    [InlineData(0, -1)]
    [InlineData(-1, 5)]
    [InlineData(1 << 4, 5)]
    [InlineData(4, -1)]
    public void Layer_argument_is_a_mask(int mask, int expected)
    {
        Clickable(new Vector3(0, 0, 10), layer: 4, clickId: 5);
        Assert.Equal(expected, Cast(Vector3.Zero, Vector3.UnitZ, mask, out _, out _));
    }

    [Theory]
    [InlineData(9990f, 0)]
    [InlineData(10002f, -1)]
    public void Ray_looks_ten_thousand_units_whatever_the_direction_length(float z, int expected)
    {
        Clickable(new Vector3(0, 0, z), layer: 0, clickId: int.MinValue);
        Assert.Equal(expected, Cast(Vector3.Zero, new Vector3(0, 0, 250), -1, out _, out _));
    }

    [Fact]
    public void Collider_without_click_identifier_gives_zero_and_identifier_is_read_at_hit_time()
    {
        Clickable(new Vector3(0, 0, 10), layer: 0, clickId: int.MinValue);
        Node clickable = Clickable(new Vector3(5, 0, 10), layer: 0, clickId: 3);
        Assert.Equal(0, Cast(Vector3.Zero, Vector3.UnitZ, -1, out _, out _));
        // Changed after the component was added. A value stored at creation would still give 3.
        clickable.GetComponent<ObjectClickID>()!.m_nClickID = 0;
        Assert.Equal(0, Cast(new Vector3(5, 0, 0), Vector3.UnitZ, -1, out _, out _));
    }

    [Fact]
    public void Null_output_pointers_are_skipped()
    {
        Clickable(new Vector3(0, 0, 10), layer: 0, clickId: 9);
        float z = 0;
        // Only the z of the point is asked for; the other five pointers are null, and the hit must
        // still be reported.
        Assert.Equal(9, StaticScene.SceneIntersect(0, 0, 0, 0, 0, 1, -1, null, null, &z, null, null, null));
        Assert.Equal(9f, z, 3);
    }

    [Fact]
    public void Fog_off_still_sets_everything()
    {
        // The first call sets other values and turns fog on, so the checks below can only pass if
        // the second call overwrites them even with fog off.
        StaticScene.SceneFog(1, 2, 1, 2, 3, 0.1f, 0.2f, 0.3f, 0.4f);
        Assert.True(RenderSettings.Fog);
        StaticScene.SceneFog(0, 1, 10, 20, 0.5f, 1, 0.5f, 0.25f, 1);
        Assert.False(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(10f, RenderSettings.FogStartDistance);
        Assert.Equal(20f, RenderSettings.FogEndDistance);
        Assert.Equal(0.5f, RenderSettings.FogDensity);
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), RenderSettings.FogColor);
    }

    /// <summary>
    /// Builds an instance whose asset holds the given loaded objects. Null stands for an asset that
    /// is not loaded, and another type for one that is no texture.
    /// </summary>
    private static PrefabObject TextureInstance(object[]? loaded, PrefabType type = PrefabType.Texture) =>
        new TestInstance { m_Asset = new PrefabAsset { m_Type = type, m_AllAssets = loaded } };

    private sealed class TestInstance : PrefabObject
    {
        protected override void OnCreate()
        {
        }

        protected override void OnDestroy()
        {
        }
    }

    [Fact]
    public void List_is_applied_at_the_last_index_and_reused_for_the_same_count()
    {
        var a = new Texture2D(1, 1, TextureFormat.Rgb24);
        var b = new Texture2D(1, 1, TextureFormat.Rgb24);
        var c = new Texture2D(1, 1, TextureFormat.Rgb24);
        StaticScene.SceneLightmapMode(1, 3);
        Assert.Equal(LightmapsMode.CombinedDirectional, RenderSettings.LightmapsMode);
        StaticScene.SetLightmapTexture(0, TextureInstance([a]));
        StaticScene.SetLightmapTexture(1, TextureInstance([b]));
        // Two of three entries are set, but index 2 is the last, so the scene has nothing yet.
        Assert.Empty(RenderSettings.Lightmaps);
        StaticScene.SetLightmapTexture(2, TextureInstance([c]));
        Assert.Equal([a, b, c], RenderSettings.Lightmaps.Select(l => l.LightmapColor));

        LightmapData[]? list = StaticScene.m_Lightmap;
        StaticScene.SceneLightmapMode(0, 3);
        // The count is still 3, so the same array stays, and with it the textures already set.
        Assert.Same(list, StaticScene.m_Lightmap);
        Assert.Same(c, RenderSettings.GetLightmap(2));

        // Changing an entry shows only once the last index is set again.
        StaticScene.SetLightmapTexture(0, TextureInstance([c]));
        // The entry in the list is now c while the scene still answers a, so the applied list does
        // not follow later edits.
        Assert.Same(a, RenderSettings.GetLightmap(0));
        StaticScene.SetLightmapTexture(2, TextureInstance([c]));
        Assert.Same(c, RenderSettings.GetLightmap(0));
    }

    [Fact]
    public void Unloaded_or_foreign_instances_leave_the_entry_but_the_last_index_still_applies()
    {
        var a = new Texture2D(1, 1, TextureFormat.Rgb24);
        StaticScene.SceneLightmapMode(0, 2);
        StaticScene.SetLightmapTexture(0, TextureInstance([a]));
        StaticScene.SetLightmapTexture(1, TextureInstance(null));
        // Index 1 is the last, so the list is applied even though its texture is not loaded, and
        // that entry stays null.
        Assert.Equal([a, null], RenderSettings.Lightmaps.Select(l => l.LightmapColor));

        StaticScene.SetLightmapTexture(0, TextureInstance([a], PrefabType.Prefab));
        StaticScene.SetLightmapTexture(0, TextureInstance([a, a]));
        // The only asset is a string, so the entry keeps its null, but being the last index it
        // applies the list once more.
        StaticScene.SetLightmapTexture(1, TextureInstance(["not a texture"]));
        Assert.Equal([a, null], RenderSettings.Lightmaps.Select(l => l.LightmapColor));
        // Out of range indices do nothing.
        StaticScene.SetLightmapTexture(2, TextureInstance([a]));
        StaticScene.SetLightmapTexture(-1, TextureInstance([a]));
        Assert.Equal(2, RenderSettings.Lightmaps.Length);
    }

    [Fact]
    public unsafe void A_handle_naming_nothing_at_the_last_index_still_applies_the_list()
    {
        var a = new Texture2D(1, 1, TextureFormat.Rgb24);
        StaticScene.SceneLightmapMode(0, 2);
        StaticScene.SetLightmapTexture(0, TextureInstance([a]));
        // Two handle values for which no instance exists. SceneLightmapTexture takes a pointer to
        // the handle, hence the locals.
        ulong none = 0, stale = (5ul << 32) | 77;
        StaticScene.SceneLightmapTexture(1, &stale);
        Assert.Equal([a, null], RenderSettings.Lightmaps.Select(l => l.LightmapColor));
        // Emptied before the call, so a list of two can only have come from it.
        RenderSettings.Lightmaps = [];
        StaticScene.SceneLightmapTexture(1, &none);
        Assert.Equal(2, RenderSettings.Lightmaps.Length);
        // Not the last index: nothing is applied.
        RenderSettings.Lightmaps = [];
        StaticScene.SceneLightmapTexture(0, &none);
        Assert.Empty(RenderSettings.Lightmaps);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Count_of_zero_or_less_clears_the_list_and_the_scene(int count)
    {
        StaticScene.SceneLightmapMode(0, 1);
        StaticScene.SetLightmapTexture(0, TextureInstance([new Texture2D(1, 1, TextureFormat.Rgb24)]));
        // Makes sure there is something to clear before the count is set to zero or less.
        Assert.Single(RenderSettings.Lightmaps);
        StaticScene.SceneLightmapMode(0, count);
        Assert.Null(StaticScene.m_Lightmap);
        Assert.Empty(RenderSettings.Lightmaps);
    }

    [Fact]
    public void New_count_makes_a_new_list_but_the_scene_keeps_the_old_one_until_applied()
    {
        var a = new Texture2D(1, 1, TextureFormat.Rgb24);
        StaticScene.SceneLightmapMode(0, 1);
        StaticScene.SetLightmapTexture(0, TextureInstance([a]));
        StaticScene.SceneLightmapMode(0, 2);
        Assert.Equal(2, StaticScene.m_Lightmap!.Length);
        // The new list starts with entries that exist but hold no texture; nothing is carried over
        // from the old one.
        Assert.Null(StaticScene.m_Lightmap[0].LightmapColor);
        Assert.Same(a, RenderSettings.GetLightmap(0));
        // A count this large is ignored: the list of two stays as it is, neither replaced nor
        // cleared.
        StaticScene.SceneLightmapMode(0, int.MaxValue);
        Assert.Equal(2, StaticScene.m_Lightmap!.Length);
    }
}
