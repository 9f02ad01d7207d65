/*
 * Sorts a call's result by type, Void meaning no result.
 */
namespace Cradle.Host.Abi;

public enum ResultKind : byte
{
    Void,
    I32,
    U32,
    F32,
    U64,
}
