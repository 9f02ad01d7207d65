using System.Diagnostics;

namespace Cradle.Tests.Support;

/// <summary>The real executable, running while the test acts on it; its output is read line by line as it comes.</summary>
public sealed class LiveCradle : IDisposable
{
    private readonly Process m_Process;
    private readonly List<string> m_Lines = [];

    public LiveCradle(IEnumerable<string> args)
    {
        m_Process = new Process { StartInfo = CradleProcess.StartInfo(args) };
        m_Process.OutputDataReceived += (_, e) => Add(e.Data);
        m_Process.ErrorDataReceived += (_, e) => Add(e.Data);
        m_Process.Start();
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
    }

    /// <summary>Standard output and error, interleaved in the order read.</summary>
    public string[] Lines
    {
        get
        {
            lock (m_Lines)
            {
                return [.. m_Lines];
            }
        }
    }

    /// <summary>Waits for a line, after the first <paramref name="from"/> lines, that holds <paramref name="text"/>; returns its index.</summary>
    public int WaitFor(string text, int from = 0, int timeoutSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            string[] lines = Lines;
            for (int i = from; i < lines.Length; i++)
            {
                if (lines[i].Contains(text, StringComparison.Ordinal))
                {
                    return i;
                }
            }
            if (m_Process.HasExited)
            {
                break;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no line with '{text}'. Output:\n{string.Join('\n', Lines)}");
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            m_Process.Kill(entireProcessTree: true);
        }
        m_Process.WaitForExit();
        m_Process.Dispose();
    }

    private void Add(string? line)
    {
        if (line != null)
        {
            lock (m_Lines)
            {
                m_Lines.Add(line);
            }
        }
    }
}
