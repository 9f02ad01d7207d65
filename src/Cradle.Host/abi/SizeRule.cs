namespace Cradle.Host.Abi;

/// <summary>How many bytes of a buffer argument the host reads or writes.</summary>
public enum SizeRule : byte
{
    None,

    /// <summary>The value of argument <see cref="FieldShape.SizeArg"/> times <see cref="FieldShape.Scale"/>; negative is 0.</summary>
    Arg,

    /// <summary>Always <see cref="FieldShape.SizeArg"/> bytes.</summary>
    Fixed,

    /// <summary>The call's result when it lies between 1 and the size argument minus 1 (a text answer), else nothing.</summary>
    Result,

    /// <summary>The value of the int32_t* argument <see cref="FieldShape.SizeArg"/> after the call, within its value before.</summary>
    CountAfter,
}
