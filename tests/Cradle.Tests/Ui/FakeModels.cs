using Cradle.Engine.Scene;
using Cradle.Host;

namespace Cradle.Tests.Ui;

/// <summary>
/// Stand-ins for the handle table and 3D model instances: handle value k names Models[k]. A model records
/// the layer the pass gives it and moves its node (if any) there.
/// </summary>
internal static unsafe class FakeModels
{
    public sealed class Model : PrefabObject
    {
        public int m_nLayer = -1;
        public Node? m_SceneNode;

        protected override void OnCreate()
        {
        }

        protected override void OnDestroy()
        {
        }
    }

    public static readonly List<Model> Models = [];

    public static ulong Add(PrefabType type, Node? node = null)
    {
        Models.Add(new Model { m_Asset = new PrefabAsset { m_Type = type }, m_SceneNode = node });
        return (ulong)Models.Count - 1;
    }

    public static void Connect()
    {
        Models.Clear();
        UIModelBinding.Resolve = &Resolve;
        UIModelBinding.PlaceOnLayer = &Place;
    }

    private static PrefabObject? Resolve(ulong* uID) => *uID < (ulong)Models.Count ? Models[(int)*uID] : null;

    private static void Place(PrefabObject obj, int nLayer)
    {
        var m = (Model)obj;
        m.m_nLayer = nLayer;
        if (m.m_SceneNode != null)
        {
            m.m_SceneNode.Layer = nLayer;
        }
    }

    public static void Mesh3D(ulong handle, float l = 0, float t = 0, float r = 0, float b = 0, int next = 0) =>
        UIRender.UIRenderMesh3D(&handle, l, t, r, b, next);
}
