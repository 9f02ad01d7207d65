using System.Globalization;
using System.Text;
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.Gui;
using Cradle.Engine.Logging;
using Cradle.Engine.Platform;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

/// <summary>
/// The host's one scene component, on the node of the scene camera. It sets the device up, hands the
/// callback table to the module, drives the module once per frame, lets loading and audio advance, draws
/// the UI after the scene and in the GUI pass, and shows the debug overlay line when switched on.
/// </summary>
public sealed unsafe class Launcher : Behaviour
{
    public const int DebugStringSize = 10240;

    /// <summary>Used when no application identifier is given on the command line.</summary>
    public const string DefaultAppId = "00000C4AD1";

    private static readonly ILogger s_Log = EngineLog.For("Launcher");
    internal static readonly RepeatedFailureLog s_StepFailures = new(s_Log, "Frame step failed");

    /// <summary>The latest buffered crash messages, oldest first, at most 3.</summary>
    public static readonly List<string> m_ListMessageDebug = [];

    /// <summary>The crash-reporting service.</summary>
    public static ICrashReporter CrashReporter { get; set; } = new LogCrashReporter();

    /// <summary>Ten hexadecimal digits; validated by <see cref="IsValidAppId"/>.</summary>
    public static string AppId { get; set; } = DefaultAppId;

    /// <summary>The overlay buffer, made at the first GUI pass that shows the overlay; pinned for the module.</summary>
    public byte[]? m_DebugString;

    /// <summary>Frame steps that failed so far, and the latest of them (frame and failure text), for tools.</summary>
    internal static long m_nStepFailures;
    public static readonly List<(long m_nFrame, string m_strFailure)> m_ListStepFailure = [];

    public const int KeptStepFailures = 64;

    /// <summary>Raised after a failed frame step is logged, with its frame (tools pause on it).</summary>
    public static event Action<long>? StepFailed;

    /// <summary>Set while a tool drawn over the game holds the pointer (or the keyboard): the module then gets no touches (no back key).</summary>
    internal static bool m_bToolHoldsPointer;
    internal static bool m_bToolHoldsKeyboard;

    /// <summary>The line drawn by the last GUI pass that showed the overlay (tests read it).</summary>
    public string? LastDebugLine { get; private set; }

    public static bool IsValidAppId(string? id) =>
        id is { Length: 10 } && id.All(char.IsAsciiHexDigit);

    public override void Start()
    {
        CrashReporter.Configure(new CrashReporterConfig(
            DebugLog: false, Channel: null, Version: null, User: null, StartDelay: 0,
            AutoReportLevel: CrashReportLevel.Error, QuitAfterReport: false));
        CrashReporter.Initialize(AppId);
        Screen.SleepTimeout = -1;
        HostStats.Register();
        AudioManager.Initialize();
        try
        {
            Platform.GameDll_SetSystemInfo(CallbackTable.Entries);
        }
        catch (Exception e)
        {
            // Start-up ends here; every later frame step fails at GameDll_Update and is logged.
            s_Log.LogError("Start-up failed handing the table to the module: {Failure}", e.ToString());
        }
    }

    public override void Update() => FrameStep();

    /// <summary>One frame step: touches, the module's frame, loading and audio, in one guarded block.</summary>
    public static void FrameStep()
    {
        int nFingerID1 = -1, nFingerID2 = -1;
        float fX1 = 0, fY1 = 0, fX2 = 0, fY2 = 0;
        ReadOnlySpan<Touch> touches = m_bToolHoldsPointer ? [] : Input.Touches;
        int height = Screen.Height;
        if (touches.Length >= 1)
        {
            nFingerID1 = touches[0].FingerId;
            fX1 = touches[0].Position.X;
            fY1 = height - touches[0].Position.Y;
        }
        if (touches.Length >= 2)
        {
            nFingerID2 = touches[1].FingerId;
            fX2 = touches[1].Position.X;
            fY2 = height - touches[1].Position.Y;
        }
        try
        {
            float fTime = (float)Time.GameTime;
            int bEscape = Input.GetKeyDown(Key.Escape) && !m_bToolHoldsKeyboard ? 1 : 0;
            Platform.GameDll_Update(fTime, nFingerID1, nFingerID2, fX1, fY1, fX2, fY2, bEscape);
            PrefabManager.Update();
            AudioManager.Update();
        }
        catch (Exception e)
        {
            DebugBreak.Request();
            string failure = Describe(e);
            s_StepFailures.Report(e, failure);
            KeepFailure(failure);
            return;
        }
        s_StepFailures.Tick();
    }

    public override void OnPostRender() => UIRender.RenderSceneUI();

    public override void OnGui()
    {
        if (GuiEvent.IsRepaint)
        {
            UIRender.Render();
        }
        if (!SystemInfoManager.m_bShowDebugString)
        {
            return;
        }
        m_DebugString ??= GC.AllocateArray<byte>(DebugStringSize, pinned: true);
        int n;
        fixed (byte* p = m_DebugString)
        {
            n = Platform.GameDll_GetDebugString(p);
        }
        if (n < 0 || n > DebugStringSize)
        {
            throw new InvalidOperationException($"GameDll_GetDebugString returned {n}; the length must be 0 to {DebugStringSize}.");
        }
        string text = Encoding.UTF8.GetString(m_DebugString, 0, n);
        var mouse = Input.MousePosition;
        LastDebugLine = "x:" + FormatCoordinate(mouse.X) + " y:" + FormatCoordinate(Screen.Height - mouse.Y) + " " + text;
        Gui.TextField(LastDebugLine);
    }

    public override void OnApplicationQuit() => s_Log.LogInformation("Game Stopped");

    /// <summary>General decimal form, at most 7 significant digits, no trailing zeros.</summary>
    public static string FormatCoordinate(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Table entry 1: asks the engine to quit.</summary>
    public static void ExitGame() => Application.Quit();

    /// <summary>Table entry 2: forwards a script error to the crash-reporting service.</summary>
    public static void CrashMessage(string? str, int bSendImmediate)
    {
        if (bSendImmediate >= 1)
        {
            CrashReporter.ReportException("LuaException", str ?? "", "");
            return;
        }
        m_ListMessageDebug.Add(str ?? "");
        if (m_ListMessageDebug.Count > 3)
        {
            m_ListMessageDebug.RemoveAt(0);
        }
        var sb = new StringBuilder();
        foreach (string s in m_ListMessageDebug)
        {
            sb.Append(s).Append('\n');
        }
        CrashReporter.SetSceneData("message", sb.ToString());
    }

    private static void KeepFailure(string failure)
    {
        long frame = LoopControl.StepsRun;
        m_nStepFailures++;
        if (m_ListStepFailure.Count == KeptStepFailures)
        {
            m_ListStepFailure.RemoveAt(0);
        }
        m_ListStepFailure.Add((frame, failure));
        StepFailed?.Invoke(frame);
    }

    private static string Describe(Exception e)
    {
        string text = e.ToString();
        if (e.Data["Cradle.MoreCallbackFailures"] is int more)
        {
            text += $"{Environment.NewLine}({more} more callback failure(s) in the same call)";
        }
        return text;
    }
}
