using Cradle.Engine.UserInput;

namespace Cradle.Engine.Rendering;

/// <summary>The GPU side of a resource, made lazily by the renderer on the GL thread.</summary>
public interface IGpuResource : IDisposable
{
}

/// <summary>
/// CPU data the renderer uploads when it first draws it (and again after a change). The owner frees the GPU
/// side deterministically with <see cref="Destroy"/>; no finalizer touches GL.
/// </summary>
public abstract class GraphicsResource
{
    /// <summary>Live resources of every kind that hold a GPU side (soak counters, leak reports).</summary>
    public static int LiveGpuObjects { get; internal set; }

    private IGpuResource? m_Gpu;

    public string Name { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped on every change of the CPU data; the renderer re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; protected set; }

    public IGpuResource? Gpu
    {
        get => m_Gpu;
        set
        {
            if (m_Gpu != null && value == null)
            {
                LiveGpuObjects--;
            }
            else if (m_Gpu == null && value != null)
            {
                LiveGpuObjects++;
            }
            m_Gpu = value;
        }
    }

    protected void Touch() => Version++;

    /// <summary>Frees the GPU side now; the CPU data stays readable. Destroying twice does nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        m_Gpu?.Dispose();
        Gpu = null;
        OnDestroy();
    }

    /// <summary>After the GPU side is freed; the CPU data's share of the memory budget goes back here.</summary>
    protected virtual void OnDestroy()
    {
    }
}
