using Cradle.Engine.Gui;

namespace Cradle.Engine.Scene;

/// <summary>A component the frame loop calls: start-up, frame step, after-render, GUI events, quit.</summary>
public abstract class Behaviour : Component
{
    internal bool Started;

    /// <summary>Once, before the first frame step.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Once per frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Once per frame, after the camera on the same node has rendered the scene.</summary>
    public virtual void OnPostRender()
    {
    }

    /// <summary>Once per GUI event; <see cref="GuiEvent.Current"/> tells which.</summary>
    public virtual void OnGui()
    {
    }

    /// <summary>When the application quits.</summary>
    public virtual void OnApplicationQuit()
    {
    }

    protected internal override void OnAttached() => SceneGraph.Register(this);

    protected internal override void OnDestroy() => SceneGraph.Unregister(this);
}
