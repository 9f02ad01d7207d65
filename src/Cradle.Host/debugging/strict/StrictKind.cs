namespace Cradle.Host.Debugging.Strict;

/// <summary>The kinds of misuse strict mode reports; the summary at quit counts findings per kind.</summary>
public enum StrictKind
{
    ZeroHandle,
    NullHandlePointer,
    StaleHandle,
    UnknownHandle,
    MisindexedHandle,
    DoubleDestroy,
    NonFinite,
    ZeroQuaternion,
    IdOutOfRange,
    EmptySlot,
    BeforeUIInitialize,
    RepeatedUIInitialize,
    BufferSize,
    NullBuffer,
    NegativeCount,
    IndexOutOfRange,
    InvalidUtf8,
    AbsentString,
    DebugStringLength,
    WrongThread,
    OutsideHostCall,
    Count,
}
