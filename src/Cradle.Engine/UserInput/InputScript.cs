/*
 * Turns a text of timed commands into delegates and plays them back frame by frame. Parse splits
 * the text into lines, ParseLine checks each command and queues its call on Input, Screen or
 * Application, and the queue is then sorted by frame. Apply walks that queue with a cursor that
 * only moves forward, so one instance plays its script once. For touches and text to be seen in
 * their own frame, Apply has to run after Input.BeginFrame, which clears the last frame's state,
 * and before Input.EndEvents, which publishes the new one.
 */
using System.Globalization;

namespace Cradle.Engine.UserInput;

/// <summary>
/// Scripted input for deterministic runs. One event per line: <c>FRAME COMMAND ARGS</c>; blank lines and
/// lines starting with '#' are skipped. Coordinates are window pixels, origin top-left, y down.
/// <code>
/// 3 down 7 100 200     finger 7 goes down at (100, 200)
/// 4 move 7 110 200
/// 5 up 7
/// 6 tap 0 640 360      down in frame 6, up in frame 7
/// 8 key escape down    (key names: escape, return, backspace, f1 … f12, space, pause, period, comma)
/// 9 key escape up
/// 10 text hello world  (the rest of the line, typed)
/// 11 mouse down 50 60  the left button (touch 0 while no finger was ever seen)
/// 12 mouse up 50 60
/// 13 resize 800 600    the window becomes 800x600 pixels
/// 14 quit
/// </code>
/// </summary>
public sealed class InputScript
{
    private readonly List<(long Frame, Action Apply)> m_Events = [];
    /// <summary>
    /// Index of the first event not yet applied; everything before it is done, which relies on
    /// m_Events being sorted by frame.
    /// </summary>
    private int m_Next;

    public static InputScript Parse(string text, string source = "input script")
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also takes off the '\r' that a Windows line ending leaves behind after the
            // split on '\n'.
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            try
            {
                script.ParseLine(line);
            }
            catch (FormatException e)
            {
                // Puts the place in front of the message: a bad third line reads "input script:3:
                // …". The first exception is kept as the inner one.
                throw new FormatException($"{source}:{i + 1}: {e.Message}", e);
            }
        }
        script.m_Events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return script;
    }

    /// <summary>Applies the events of <paramref name="frame"/> (and any earlier ones not yet applied).</summary>
    public void Apply(long frame)
    {
        // Using <= rather than == catches up when frames are skipped: after Apply(3), Apply(6)
        // runs the events of frames 4, 5 and 6.
        while (m_Next < m_Events.Count && m_Events[m_Next].Frame <= frame)
        {
            // The cursor moves on before the delegate runs, so an event that throws is not run
            // again by the next call.
            m_Events[m_Next++].Apply();
        }
    }

    private void ParseLine(string line)
    {
        string[] p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length < 2)
        {
            throw new FormatException($"expected 'FRAME COMMAND …', got '{line}'");
        }
        long frame = ParseLong(p[0]);
        switch (p[1].ToLowerInvariant())
        {
            case "down":
                Need(p, 5);
                Add(frame, () => Input.FingerDown(ParseLong(p[2]), ParseFloat(p[3]), ParseFloat(p[4])));
                break;
            case "move":
                Need(p, 5);
                Add(frame, () => Input.FingerMove(ParseLong(p[2]), ParseFloat(p[3]), ParseFloat(p[4])));
                break;
            case "up":
                Need(p, 3);
                long upId = ParseLong(p[2]);
                // NaN tells Input.FingerUp to keep the finger's last position, since the command
                // carries no coordinates.
                Add(frame, () => Input.FingerUp(upId, float.NaN, float.NaN));
                break;
            case "tap":
            {
                Need(p, 5);
                long id = ParseLong(p[2]);
                float x = ParseFloat(p[3]), y = ParseFloat(p[4]);
                Add(frame, () => Input.FingerDown(id, x, y));
                // The release waits one frame because Input reports a released finger as Ended;
                // with both in one frame the touch would never show as Began.
                Add(frame + 1, () => Input.FingerUp(id, x, y));
                break;
            }
            case "key":
            {
                Need(p, 4);
                Key key = ParseKey(p[2]);
                bool down = p[3].Equals("down", StringComparison.OrdinalIgnoreCase);
                if (!down && !p[3].Equals("up", StringComparison.OrdinalIgnoreCase))
                {
                    throw new FormatException($"key state must be 'down' or 'up', got '{p[3]}'");
                }
                Add(frame, () => Input.KeyEvent(key, down, false));
                break;
            }
            case "text":
            {
                // Skips the word and the one blank after it: in "10 text hello world" the word is
                // at 3, so the typed text starts at 8. Taking it from the line and not from p
                // keeps repeated blanks inside the text.
                int at = line.IndexOf("text", StringComparison.OrdinalIgnoreCase) + 5;
                string typed = at < line.Length ? line[at..] : "";
                Add(frame, () => Input.TextTyped(typed));
                break;
            }
            case "mouse":
            {
                Need(p, 5);
                bool down = p[2].Equals("down", StringComparison.OrdinalIgnoreCase);
                float x = ParseFloat(p[3]), y = ParseFloat(p[4]);
                Add(frame, () =>
                {
                    // The move comes first so that the GUI pointer is already at the spot when the
                    // button changes.
                    Input.MouseMove(x, y);
                    Input.MouseButton(down, x, y);
                });
                break;
            }
            case "resize":
            {
                Need(p, 4);
                int w = (int)ParseLong(p[2]), h = (int)ParseLong(p[3]);
                if (w < 1 || h < 1 || w > 16384 || h > 16384)
                {
                    throw new FormatException($"resize wants a size from 1x1 to 16384x16384, not {p[2]}x{p[3]}");
                }
                Add(frame, () => Screen.RequestSize(w, h));
                break;
            }
            case "fullscreen":
                // The current state is read when the event runs, not at parse time, so each such
                // event flips whatever mode is on by then.
                Add(frame, () => Screen.FullScreen = !Screen.FullScreen);
                break;
            case "quit":
                Add(frame, Application.Quit);
                break;
            default:
                throw new FormatException($"unknown command '{p[1]}'");
        }
    }

    private void Add(long frame, Action apply) => m_Events.Add((frame, apply));

    /// <summary>
    /// The count n includes the frame and the command word, hence n - 2 in the message: "5 up" has
    /// two parts where three are needed and reports 1.
    /// </summary>
    private static void Need(string[] p, int n)
    {
        if (p.Length < n)
        {
            throw new FormatException($"'{p[1]}' needs {n - 2} arguments");
        }
    }

    private static long ParseLong(string s) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : throw new FormatException($"not an integer: '{s}'");

    private static float ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw new FormatException($"not a number: '{s}'");

    private static Key ParseKey(string s) =>
        Enum.TryParse(s, true, out Key k) && k != Key.Other && k != Key.Count ? k : throw new FormatException($"unknown key '{s}'");
}
