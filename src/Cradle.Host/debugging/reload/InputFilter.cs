using Cradle.Host.Debugging.Trace;

namespace Cradle.Host.Debugging.Reload;

/// <summary>
/// What a watched run records: the frame's arguments and the download answers (exports), and the callbacks
/// whose answers can differ from one run to the next (device queries, typed text) or tell when the module
/// saw a load finish (creates and completion polls). Everything else the new build asks for itself.
/// </summary>
public static class InputFilter
{
    public static readonly int SystemInfomation = CallbackSchema.SlotOf("SystemInfomation");
    public static readonly int GetIME = CallbackSchema.SlotOf("GetIME");
    public static readonly int PrefabCreate = CallbackSchema.SlotOf("PrefabCreate");
    public static readonly int PrefabComplete = CallbackSchema.SlotOf("PrefabComplete");

    public static readonly TraceFilter Inputs = Make();

    private static TraceFilter Make()
    {
        var callbacks = new bool[CallbackSchema.Callbacks.Length];
        foreach (int slot in new[] { SystemInfomation, GetIME, PrefabCreate, PrefabComplete })
        {
            callbacks[slot] = true;
        }
        var exports = new bool[Enum.GetValues<HostCall>().Length];
        foreach (HostCall kind in new[] { HostCall.SetSystemInfo, HostCall.Update, HostCall.Download, HostCall.DownloadState })
        {
            exports[(int)kind] = true;
        }
        return new TraceFilter(callbacks, exports);
    }
}
