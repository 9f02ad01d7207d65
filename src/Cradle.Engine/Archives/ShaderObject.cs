using Cradle.Engine.Rendering;

namespace Cradle.Engine.Archives;

/// <summary>A shader joins the registry when its archive's objects are loaded and leaves it with the archive.</summary>
internal sealed class ShaderObject(Shader shader) : PendingObject
{
    private bool m_Registered;

    public override object Complete(AssetArchive archive)
    {
        if (!m_Registered)
        {
            archive.RegisterShader(shader);
            m_Registered = true;
        }
        return shader;
    }
}
