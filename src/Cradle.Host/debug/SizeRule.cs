namespace Cradle.Host.Debugging;

/// <summary>How many bytes of a buffer argument the host reads or writes.</summary>
public enum SizeRule : byte
{
    None,

    /// <summary>The value of argument <see cref="FieldSpec.SizeArg"/> times <see cref="FieldSpec.Scale"/>; negative is 0.</summary>
    Arg,

    /// <summary>Always <see cref="FieldSpec.SizeArg"/> bytes.</summary>
    Fixed,

    /// <summary>The call's result when it lies between 1 and the size argument minus 1 (a text answer), else nothing.</summary>
    Result,

    /// <summary>The value of the int32_t* argument <see cref="FieldSpec.SizeArg"/> after the call, within its value before.</summary>
    CountAfter,
}
