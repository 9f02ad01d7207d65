/*
 * Drives a C probe module, told through environment variables when and where to crash, spin or
 * report, inside the real executable. Probe builds the module, Run starts the host with it, and
 * the tests then read what is left behind: standard error, the exit code, the recorded trace, or
 * the requests a local HTTP listener collected. The trace test goes furthest, since it reads the
 * file with TraceReader and then replays it in a second process. Each test case works in its own
 * temporary folder, made in the constructor and removed in Dispose.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Cradle.Host.Abi;
using Cradle.Host.Debugging.Trace;
using Cradle.Tests.Support;

namespace Cradle.Tests.EndToEnd;

/// <summary>
/// A module that crashes or spins on purpose, run through the real executable: the crash leaves a line, an
/// exit code, a trace a replay reads to the crash, and a report at a local endpoint; a spin is told.
/// </summary>
public sealed class ModuleCrashTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives both rows of a theory
    /// separate folders even within one process.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), $"cradle-crash-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public ModuleCrashTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private static string Probe() =>
        NativeProbe.Build("crash_probe", File.ReadAllText(Path.Combine(Repo.Root, "tests", "Cradle.Tests", "Fixtures", "crash_probe.c")));

    /// <summary>
    /// Arguments in more are added after the fixed ones; env carries the probe's instructions, such
    /// as CRASH_AT=50 for the frame to crash in.
    /// </summary>
    private static CradleRun Run(string so, Dictionary<string, string> env, params string[] more) =>
        CradleProcess.Run(["--headless", "--size", "160x120", "--fixed-step", "0.02", "--module", so, .. more], env: env);

    /// <summary>
    /// The export is the innermost call, which the crash line names; inside is the full chain of
    /// open calls from the outermost in. In the second row the module's update calls back into the
    /// host, which calls GameDll_Download, and the crash happens there, so a callback name is
    /// expected as well.
    /// </summary>
    [Theory]
    // A crash in the module's own frame, and one in an export the host called from inside a callback.
    [InlineData("update", "GameDll_Update", "GameDll_Update", null)]
    [InlineData("download", "GameDll_Download", "GameDll_Update > AssetDownloading > GameDll_Download", "AssetDownloading")]
    public void A_wild_pointer_in_the_module_leaves_a_line_an_exit_code_and_a_trace_through_the_crashing_frame(
        string place, string export, string inside, string? callback)
    {
        string so = Probe();
        string trace = Path.Combine(m_Dir, "crash.trc");
        // The run asks for 200 frames, far beyond frame 50, so it cannot end normally before the
        // crash is due.
        CradleRun run = Run(so, new() { ["CRASH_AT"] = "50", ["CRASH_IN"] = place }, "--frames", "200", "--record", trace);

        // 128 plus the signal number is the shell's convention for a process ended by a signal; 11
        // is SIGSEGV, so 139 is expected.
        Assert.Equal(128 + 11, run.ExitCode);
        string line = Assert.Single(run.StdErr.Split('\n'), l => l.Contains("Cradle crashed"));
        Assert.Contains("SIGSEGV", line);
        Assert.Contains(so, line);
        Assert.Contains($"during {export}", line);
        Assert.Contains("frame 50", line);
        if (callback != null)
        {
            Assert.Contains($"callback {callback}", line);
        }

        // The crashing frame is the trace's last: its callbacks up to the crash, then the crash point.
        using (var reader = new TraceReader(trace))
        {
            // One TraceFrame is refilled by each call to Next, so whatever is needed later has to
            // be taken out inside the loop. After the loop, last holds the open calls of the final
            // frame.
            var frame = new TraceFrame();
            long frames = 0;
            var last = new List<string>();
            while (reader.Next(frame))
            {
                frames++;
                last = frame.OpenCalls();
                // CrashPoint is an index into the frame's events, and a negative value means the
                // frame has none. Here it must be the last index, so nothing was recorded after
                // the crash, and a finished PrefabSetPosition callback proves that the events
                // leading up to it were kept.
                if (frame.CrashPoint >= 0)
                {
                    Assert.Equal(50, frame.Number);
                    Assert.Equal(frame.Events.Count - 1, frame.CrashPoint);
                    Assert.Equal(11, frame.CrashSignal);
                    Assert.Contains(frame.Events, e => e.Type == TraceEventType.CallbackEnd && CallbackSchema.Callbacks[e.Code].Name == "PrefabSetPosition");
                }
            }
            // Frame 50 is the 51st frame because numbering starts at 0; a lower count would mean
            // the crashing frame was lost from the file.
            Assert.Equal(51, frames);
            Assert.Equal(inside, string.Join(" > ", last));
        }

        // The replay is given only the trace, without the module, so it reaches the recorded crash
        // point without crashing and exits with 0.
        CradleRun replay = CradleProcess.Run(["--headless", "--replay", trace]);
        Assert.True(replay.ExitCode == 0, replay.StdErr);
        string reached = Assert.Single(replay.StdErr.Split('\n'), l => l.Contains("reached the crash point"));
        Assert.Contains($"in frame 50 ({inside})", reached);
        Assert.Contains("the recorded run crashed here", reached);
        Assert.Contains($"SIGSEGV in {export}", reached);
        Assert.Contains("end of the trace after 51 frames, 0 divergences", replay.StdErr);
    }

    [Theory]
    // Live reload wraps the module anew; the watchdog must still see its calls.
    [InlineData(false)]
    [InlineData(true)]
    public void A_module_spinning_in_its_frame_is_told_once_by_the_watchdog(bool watching)
    {
        string[] watch = watching ? ["--watch"] : [];
        // The spin lasts 2 seconds, four times the 0.5 second limit, yet exactly one line is
        // accepted. The module does return afterwards, so all 6 frames finish and the exit code is
        // 0.
        CradleRun run = Run(Probe(), new() { ["SPIN_AT"] = "3", ["SPIN_SECONDS"] = "2" }, ["--frames", "6", "--watchdog", "0.5", .. watch]);
        Assert.True(run.ExitCode == 0, run.StdErr);
        string line = Assert.Single(run.StdErr.Split('\n'), l => l.Contains("without returning"));
        Assert.Contains("GameDll_Update of frame 3", line);
    }

    [Fact]
    public void Reports_go_to_a_configured_sentry_endpoint_with_their_facts()
    {
        // The port has to be known before the listener starts, because the same number goes into
        // the address handed to the host further down.
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var envelopes = new List<string>();
        // Receives in the background because the test thread is blocked in Run until the host
        // process has ended. Stopping the listener makes the pending GetContextAsync throw, and
        // the catch turns that into a normal end of the loop.
        var receiving = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try
                {
                    c = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                Stream body = c.Request.InputStream;
                // The sender may compress the body; without unpacking, the text searches below
                // would find nothing.
                if (c.Request.Headers["Content-Encoding"] == "gzip")
                {
                    body = new GZipStream(body, CompressionMode.Decompress);
                }
                using var reader = new StreamReader(body, Encoding.UTF8);
                string text = await reader.ReadToEndAsync();
                lock (envelopes)
                {
                    // The request path becomes the first line of the entry, so one string can be
                    // checked for both route and content. The lock is needed because the test
                    // thread copies the list while this task may still be running.
                    envelopes.Add(c.Request.Url!.AbsolutePath + "\n" + text);
                }
                c.Response.StatusCode = 200;
                c.Response.Close();
            }
        });

        // One run yields both kinds of report: REPORT makes the probe raise a script error and
        // CRASH_AT ends the run in frame 5. The last part of the address, 42, comes back in the
        // request path as /api/42/envelope/.
        CradleRun run = Run(Probe(), new() { ["REPORT"] = "1", ["CRASH_AT"] = "5" }, "--frames", "200", "--crash-dsn", $"http://publickey@127.0.0.1:{port}/42", "--crash-app-id", "00ABCDEF12");
        Assert.Equal(128 + 11, run.ExitCode);
        listener.Stop();
        string[] got;
        lock (envelopes)
        {
            got = [.. envelopes];
        }
        Assert.All(got, e => Assert.StartsWith("/api/42/envelope/", e));
        // Single demands exactly one envelope for the script error, and further down one for the
        // crash, so a report sent twice fails the test.
        string script = Assert.Single(got, e => e.Contains("LuaException"));
        Assert.Contains("script error: boom", script);
        Assert.Contains("player-7", script);
        Assert.Contains("buffered line", script);
        Assert.Contains("00ABCDEF12", script);
        string crash = Assert.Single(got, e => e.Contains("SIGSEGV"));
        // The user and the buffered message set by the module must survive into the crash report
        // too, which also names the module and carries the frame number as a string.
        Assert.Contains("player-7", crash);
        Assert.Contains("buffered line", crash);
        Assert.Contains("00ABCDEF12", crash);
        Assert.Contains("crash_probe", crash);
        Assert.Contains("\"frame\":\"5\"", crash);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port; the listener is stopped again so that
    /// the HttpListener can take that number.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
