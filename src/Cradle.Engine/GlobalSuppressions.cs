using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822", Justification = "The aspect belongs to the camera's API even while every camera draws to the one screen.", Scope = "member", Target = "~P:Cradle.Engine.Rendering.Camera.Aspect")]
[assembly: SuppressMessage("Naming", "CA1711", Justification = "The clear mode's established name; the host and docs use it.", Scope = "type", Target = "~T:Cradle.Engine.Rendering.CameraClearFlags")]
[assembly: SuppressMessage("Design", "CA1069", Justification = "FogMask selects the two fog bits; it shares its value with the mode that sets both.", Scope = "member", Target = "~F:Cradle.Engine.Rendering.LitFeatures.FogMask")]
