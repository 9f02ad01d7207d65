namespace Cradle.Host.Abi;

/// <summary>How one callback argument crosses the boundary, as far as the trace is concerned.</summary>
public enum FieldKind : byte
{
    I32,
    U32,
    F32,
    U64,

    /// <summary>NUL-terminated UTF-8; null is absent.</summary>
    Str,

    /// <summary>Address of the module's handle variable: read before the call, possibly rewritten by the host.</summary>
    Handle,

    /// <summary>int32_t* the host may read before and writes after.</summary>
    OutI32,

    /// <summary>float* the host writes.</summary>
    OutF32,

    /// <summary>An address the host never reads; only whether it is null is kept.</summary>
    Ptr,

    /// <summary>A buffer the host reads.</summary>
    In,

    /// <summary>A buffer the host writes.</summary>
    Out,

    /// <summary>The morph argument: a count of native pointers, each to a 36-byte record.</summary>
    Morph,
}
