namespace Cradle.Host.Abi;

// Tables derived once from the callbacks, for the hot path of the hook.
public static partial class CallbackSchema
{
    /// <summary>The kind of each argument, per slot.</summary>
    public static readonly FieldKind[][] Kinds = Callbacks.Select(c => c.Fields.Select(f => f.Kind).ToArray()).ToArray();

    /// <summary>Slots with an int32_t* whose value on entry the after part needs.</summary>
    public static readonly bool[] NeedsStash = Callbacks.Select(c => c.Fields.Any(f => f.Kind == FieldKind.OutI32)).ToArray();

    private static readonly Dictionary<string, int> s_Slots = Callbacks.Select((c, i) => (c.Name, i)).ToDictionary(p => p.Name, p => p.i);

    /// <summary>The 0-based slot of a callback by name; -1 for none.</summary>
    public static int SlotOf(string name) => s_Slots.TryGetValue(name, out int i) ? i : -1;
}
