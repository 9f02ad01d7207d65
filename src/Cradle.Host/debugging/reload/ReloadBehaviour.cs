using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Reload;

/// <summary>The frame boundary of a watched run: on the scene camera's node, ahead of the <see cref="Launcher"/>.</summary>
public sealed class ReloadBehaviour : Behaviour
{
    public override void Start() => ModuleReload.TakeStartState();

    public override void Update() => ModuleReload.FrameBoundary();
}
