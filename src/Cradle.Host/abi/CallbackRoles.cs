namespace Cradle.Host.Abi;

// The attributes of the boundary's description (CallbackTable.cs). The build reads them; nothing does at run time.

/// <summary>A callback of the table: its 1-based number and, where it differs from "p" + name, its slot name.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class CallbackAttribute(int number) : Attribute
{
    public int Number => number;

    public string? Slot { get; init; }
}

/// <summary>A buffer the host reads: the value of argument <paramref name="size"/> times <paramref name="scale"/> bytes.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
internal sealed class ReadsAttribute(string size, int scale = 1) : Attribute
{
    public string Size => size;

    public int Scale => scale;
}

/// <summary>A buffer the host writes: a fixed number of bytes, or as many as a rule over another argument says.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
internal sealed class WritesAttribute : Attribute
{
    public WritesAttribute(int bytes) => Bytes = bytes;

    public WritesAttribute(SizeRule rule, string size)
    {
        Rule = rule;
        Size = size;
    }

    public int Bytes { get; }

    public SizeRule Rule { get; } = SizeRule.Fixed;

    public string? Size { get; }
}

/// <summary>The morph argument: argument <paramref name="count"/> native pointers, each to one 36-byte record.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
internal sealed class MorphAttribute(string count) : Attribute
{
    public string Count => count;
}
