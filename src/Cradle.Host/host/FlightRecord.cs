using System.IO.MemoryMappedFiles;
using System.Text;

namespace Cradle.Host;

/// <summary>
/// A small file shared with the supervising process, mapped into memory: the frame, the export in progress
/// and the module file, written as they change. A store into the mapping is in the page cache at once, so
/// it survives the process being killed by a signal in the module, when nothing else can be written.
/// </summary>
public static unsafe class FlightRecord
{
    public const string EnvironmentVariable = "CRADLE_FLIGHT_RECORD";
    public const int Size = 8192;

    private const uint Magic = 0x42425243; // "CRBB"
    private const int FrameAt = 8;
    private const int CallAt = 16;
    private const int ModuleLengthAt = 20;
    private const int ModuleAt = 24;
    private const int MaxModuleBytes = 2048;
    private const int ReportLengthAt = 4092;
    private const int ReportAt = 4096;
    private const int MaxReportBytes = 4096;

    private static MemoryMappedFile? s_File;
    private static MemoryMappedViewAccessor? s_View;
    private static byte* s_Base;

    /// <summary>The facts one record holds.</summary>
    /// <summary>The facts one record holds; <c>Report</c> is the crash reporter's user id and scene data as JSON.</summary>
    public readonly record struct Facts(long Frame, int Call, string? Module, string? Report);

    /// <summary>Maps the file the supervisor named in the environment, if any.</summary>
    public static void OpenFromEnvironment()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is string path && path.Length > 0)
        {
            Open(path);
        }
    }

    public static void Open(string path)
    {
        s_File = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, Size, MemoryMappedFileAccess.ReadWrite);
        s_View = s_File.CreateViewAccessor(0, Size);
        byte* p = null;
        s_View.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        s_Base = p;
        *(uint*)s_Base = Magic;
        Publish(0, -1);
    }

    public static void Publish(long frame, int call)
    {
        byte* b = s_Base;
        if (b != null)
        {
            *(long*)(b + FrameAt) = frame;
            *(int*)(b + CallAt) = call;
        }
    }

    /// <summary>The module file last published (also without a supervisor).</summary>
    public static string? Module { get; private set; }

    public static void PublishModule(string file)
    {
        Module = file;
        byte* b = s_Base;
        if (b == null)
        {
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(file);
        int n = Math.Min(bytes.Length, MaxModuleBytes);
        bytes.AsSpan(0, n).CopyTo(new Span<byte>(b + ModuleAt, n));
        *(int*)(b + ModuleLengthAt) = n;
    }

    /// <summary>The crash reporter's user id and scene data (JSON), for a report the supervisor sends.</summary>
    public static void PublishReport(string json)
    {
        byte* b = s_Base;
        if (b == null)
        {
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        if (bytes.Length > MaxReportBytes)
        {
            return;
        }
        // Length last, so a crash in the middle leaves no half-written text.
        *(int*)(b + ReportLengthAt) = 0;
        bytes.CopyTo(new Span<byte>(b + ReportAt, bytes.Length));
        *(int*)(b + ReportLengthAt) = bytes.Length;
    }

    /// <summary>Reads a record file written by another process; null when it holds none.</summary>
    public static Facts? Read(string path)
    {
        byte[] b;
        try
        {
            b = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        if (b.Length < Size || BitConverter.ToUInt32(b, 0) != Magic)
        {
            return null;
        }
        int n = Math.Clamp(BitConverter.ToInt32(b, ModuleLengthAt), 0, MaxModuleBytes);
        int r = Math.Clamp(BitConverter.ToInt32(b, ReportLengthAt), 0, MaxReportBytes);
        return new Facts(BitConverter.ToInt64(b, FrameAt), BitConverter.ToInt32(b, CallAt),
            n > 0 ? Encoding.UTF8.GetString(b, ModuleAt, n) : null, r > 0 ? Encoding.UTF8.GetString(b, ReportAt, r) : null);
    }
}
