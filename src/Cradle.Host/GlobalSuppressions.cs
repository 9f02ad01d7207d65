using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822", Justification = "The system's instance method; the game calls it on a mesh even though it does nothing here.", Scope = "member", Target = "~M:Cradle.Host.ObjectMesh.SetMorph(System.String[],System.Single[])")]
[assembly: SuppressMessage("Naming", "CA1720", Justification = "Names the C argument type it stands for.", Scope = "member", Target = "~F:Cradle.Host.Abi.FieldKind.Ptr")]
[assembly: SuppressMessage("Naming", "CA1720", Justification = "Writes a float argument as the trace text does; the name says which.", Scope = "member", Target = "~M:Cradle.Host.Debugging.Trace.TraceText.Float(System.UInt32)")]
