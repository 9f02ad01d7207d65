/*
 * Checks how UIRender turns mesh, model and overlay calls into its render list, and which layer
 * each model is given. UIRender's state is static, so the constructor installs a NullRenderer and
 * reconnects FakeModels, which empties the model list and routes handle lookup and layer placement
 * to the fakes. Calls follow an order: UIInitialize sets the first layer, UIRenderClear starts an
 * empty list, then items are appended. Run plays a script in that order and reports the result as
 * text; the other tests also call UIRender directly and read its fields.
 */
using System.Globalization;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;
using static Cradle.Tests.Ui.FakeModels;

namespace Cradle.Tests.Ui;

public sealed unsafe class UIRenderListTests : HostTest
{
    public UIRenderListTests()
    {
        Graphics.Renderer = new NullRenderer();
        Connect();
    }

    /// <summary>
    /// Runs a script after UIInitialize(_, start) and UIRenderClear: "M" a model (no clip), "N" a model forcing a
    /// new layer, "C l t r b" a model with a clip, "2" a 2D mesh. Returns the list ("Ln" a 3D item, "D" a 2D
    /// item) and the layer of each model in order.
    /// </summary>
    private static (string Items, string Layers) Run(int start, string script)
    {
        UIRender.UIInitialize(5, start);
        uint mesh = UIRender.UICreateMesh();
        UIRender.UIRenderClear();
        foreach (string op in script.Split(',', StringSplitOptions.TrimEntries))
        {
            string[] w = op.Split(' ');
            switch (w[0])
            {
                case "M": Mesh3D(Add(PrefabType.Prefab)); break;
                case "N": Mesh3D(Add(PrefabType.Prefab), next: 1); break;
                case "C":
                    // The numbers after the letter are left, top, right and bottom; the invariant
                    // culture keeps parsing independent of the machine's settings.
                    float[] c = w[1..].Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    Mesh3D(Add(PrefabType.Prefab), c[0], c[1], c[2], c[3]);
                    break;
                case "2": UIRender.UIRenderMesh2D((int)mesh); break;
                // An Anim model resolves but is not accepted: it adds no item and keeps its
                // initial layer of -1, as the row "A, M" shows.
                case "A": Mesh3D(Add(PrefabType.Anim)); break;
            }
        }
        var items = new List<string>();
        for (int i = 0; i < UIRender.m_RenderObjectCount; i++)
        {
            var item = UIRender.m_RenderObject[i]!;
            // A negative layer marks a 2D item; models that share a layer also share one 3D item,
            // so there can be fewer items than models.
            items.Add(item.m_nLayer < 0 ? "D" : "L" + item.m_nLayer);
        }
        return (string.Join(" ", items), string.Join(",", Models.Select(m => m.m_nLayer)));
    }

    /// <summary>
    /// A model opens a new layer when a 2D item came in between, when it forces one, or when its
    /// clip cuts into the current clip on some side; a clip that encloses the current one shares
    /// its layer. The rows starting at 29 and 30 pin the upper end: after a 2D item the layer rises
    /// no further than 30, though a new 3D item is still added, while a forced step reaches 31 and
    /// further ones stay there without adding items.
    /// </summary>
    [Theory]
    [InlineData(20, "M, M, M", "L20", "20,20,20")]
    [InlineData(20, "M, N, M", "L20 L21", "20,21,21")]
    [InlineData(20, "M, 2, M", "L20 D L21", "20,21")]
    [InlineData(20, "2, M, M", "D L20", "20,20")]
    [InlineData(20, "2, 2, M", "D D L20", "20")]
    [InlineData(10, "C 10 10 100 100, C 20 10 100 100", "L10 L11", "10,11")]
    [InlineData(10, "C 10 10 100 100, C 5 5 200 200", "L10", "10,10")]
    [InlineData(10, "C 10 10 100 100, C 10 10 90 100", "L10 L11", "10,11")]
    [InlineData(10, "M, C 10 10 100 100", "L10", "10,10")]
    [InlineData(10, "C 10 10 100 100, M", "L10", "10,10")]
    [InlineData(30, "M, 2, M", "L30 D L30", "30,30")]
    [InlineData(29, "M, 2, M, 2, M", "L29 D L30 D L30", "29,30,30")]
    [InlineData(20, "A, M", "L20", "-1,20")]
    [InlineData(30, "M, N, N, N", "L30 L31", "30,31,31,31")]
    public void Layer_cursor(int start, string script, string items, string layers)
    {
        Assert.Equal((items, layers), Run(start, script));
    }

    [Fact]
    public void Narrowing_clip_keeps_the_new_rect_and_wider_one_replaces_it()
    {
        // The second rect encloses the first on all sides, so both models share layer 10 and the
        // stored clip becomes the wider rect.
        Run(10, "C 10 10 100 100, C 5 5 200 200");
        Assert.Equal(new System.Numerics.Vector4(5, 5, 200, 200), UIRender.m_ClipRect);
        UIRender.UIRenderClear();
        Assert.Equal((0, -1, false), (UIRender.m_RenderObjectCount, UIRender.m_nLayerCurrent, UIRender.m_bCurrentLayerUsed));
        Assert.Equal(System.Numerics.Vector4.Zero, UIRender.m_ClipRect);
    }

    [Fact]
    public void Ignored_items_and_misuse_change_nothing_and_log_once()
    {
        using var log = new LogCapture();
        // Before UIInitialize: nothing is appended.
        uint mesh = UIRender.UICreateMesh();
        // This call and the model after it are both refused, but together they log a single
        // warning.
        UIRender.UIRenderMesh2D((int)mesh);
        Mesh3D(Add(PrefabType.Prefab));
        Assert.Equal(0, UIRender.m_RenderObjectCount);
        Assert.Single(log.Warnings);

        UIRender.UIInitialize(5, 20);
        UIRender.UIRenderClear();
        UIRender.UIRenderMesh2D(500);          // empty slot: no item, no message
        UIRender.UIRenderMesh2D(-3);
        UIRender.UIRenderMesh2D(5000);
        Mesh3D(999);                           // resolves to nothing
        UIRender.UIRenderMesh3D(null, 0, 0, 0, 0, 0);
        // The five refused calls above add one warning between them, bringing the total to two.
        // The layer cursor also stays at -1, so a refused model does not open a layer.
        Assert.Equal(0, UIRender.m_RenderObjectCount);
        Assert.Equal(-1, UIRender.m_nLayerCurrent);
        Assert.Equal(2, log.Warnings.Count);

        // 1100 items exceed the list's capacity: the count stops at MaxRenderObjects, and the
        // overflow logs one warning, not one for each dropped item.
        for (int i = 0; i < 1100; i++)
        {
            UIRender.UIRenderMesh2D((int)mesh);
        }
        Assert.Equal(UIRender.MaxRenderObjects, UIRender.m_RenderObjectCount);
        Assert.Equal(3, log.Warnings.Count);

        // A negative count and a null pointer with a positive count are both refused, again with
        // one warning for the two.
        UIRender.UIRenderOverlay(-1, 0);
        UIRender.UIRenderOverlay(2, 0);
        Assert.Equal(0, UIRender.m_nOverlayCount);
        Assert.Equal(4, log.Warnings.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Models_with_nodes_move_to_their_ui_layer()
    {
        var node = new Node("model");
        UIRender.UIInitialize(5, 20);
        UIRender.UIRenderClear();
        // The first model after a clear takes the start layer, and the fake Place copies that
        // number to the node.
        Mesh3D(Add(PrefabType.Prefab, node));
        Assert.Equal(20, node.Layer);
    }

    [Fact]
    public void Overlay_array_only_grows_and_highlight_is_stored()
    {
        // An overlay takes ten floats, so two of them need 20.
        float[] two = new float[20];
        fixed (float* p = two)
        {
            UIRender.UIRenderOverlay(2, (nint)p);
        }
        float[] first = UIRender.m_fOverlay!;
        Assert.Equal(20, first.Length);
        fixed (float* p = new float[10])
        {
            UIRender.UIRenderOverlay(1, (nint)p);
        }
        // The smaller upload reuses the 20-float array, so m_nOverlayCount, not the array's
        // length, tells how many entries are current.
        Assert.Same(first, UIRender.m_fOverlay);
        Assert.Equal(1, UIRender.m_nOverlayCount);
        UIRender.UIHighlightLayer(4);
        Assert.Equal(4, UIRender.m_nHightLightLayer);
    }
}
