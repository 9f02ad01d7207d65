/*
 * Drives an `AudioSource` on a node while the audio device is closed, so playback position depends
 * only on the frame clock. The constructor sets the clock to zero and builds one node with a
 * one-second clip. Each test then changes the source and moves time on through `Frames`, which
 * keeps `m_Clock` running across calls. What is checked is the source's own state: playing or not,
 * position, and kept settings.
 */
using Cradle.Engine;
using Cradle.Engine.Audio;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Audio;

/// <summary>Sources without an audio device: they keep time by the frame clock.</summary>
public sealed class AudioSourceTests : HostTest
{
    private readonly Node m_Node;
    private readonly AudioSource m_Source;
    /// <summary>
    /// Two channels of 1000 samples at 1000 Hz last exactly one second, which the times in the
    /// tests below rely on.
    /// </summary>
    private readonly AudioClip m_Clip = new("tone", 1000, 2, new float[2 * 1000]);
    private double m_Clock;

    public AudioSourceTests()
    {
        Time.BeginFrame(0);
        Assert.False(AudioDevice.IsOpen);
        m_Node = new Node("speaker");
        m_Source = m_Node.AddComponent(new AudioSource { Clip = m_Clip });
    }

    private void Frames(double seconds)
    {
        // Repeated subtraction of 0.1 leaves a tiny remainder, so the loop ends at 1e-9 instead of
        // 0; otherwise `Frames(0.9)` could run an extra, almost empty frame.
        for (double left = seconds; left > 1e-9; left -= 0.1)
        {
            AudioDevice.Update();
            m_Clock += Math.Min(0.1, left);
            Time.BeginFrame(m_Clock);
        }
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_then_has_run_out()
    {
        Assert.False(m_Source.IsPlaying);
        m_Source.Play();
        Frames(0.9);
        Assert.True(m_Source.IsPlaying);
        Assert.Equal(0.9, m_Source.Time, 3);
        Frames(0.2);
        Assert.False(m_Source.IsPlaying);
        Assert.Equal(0, m_Source.Time);
        m_Source.Play();
        Assert.True(m_Source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        m_Source.Loop = true;
        m_Source.Play();
        Frames(2.5);
        Assert.True(m_Source.IsPlaying);
        // 2.5 s of a 1 s clip is two full rounds and a half, so the position wraps to 0.5.
        Assert.Equal(0.5, m_Source.Time, 3);
        m_Source.Stop();
        Assert.False(m_Source.IsPlaying);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("node inactive")]
    [InlineData("parent inactive")]
    public void An_inactive_source_keeps_its_place_and_resumes(string how)
    {
        var parent = new Node("parent");
        m_Node.SetParent(parent);
        Action<bool> set = how switch
        {
            "disabled" => on => m_Source.Enabled = on,
            "node inactive" => on => m_Node.ActiveSelf = on,
            _ => on => parent.ActiveSelf = on,
        };
        m_Source.Play();
        Frames(0.4);
        set(false);
        // Three seconds would outlast the clip if time still counted. The source still reports
        // playing and stays at 0.4.
        Frames(3);
        Assert.True(m_Source.IsPlaying);
        Assert.Equal(0.4, m_Source.Time, 3);
        set(true);
        Frames(0.5);
        Assert.True(m_Source.IsPlaying);
        Assert.Equal(0.9, m_Source.Time, 3);
        // 0.4 + 0.5 + 0.2 = 1.1 s of active time, just past the end.
        Frames(0.2);
        Assert.False(m_Source.IsPlaying);
    }

    [Fact]
    public void Setting_or_clearing_the_clip_stops_and_play_without_a_clip_does_nothing()
    {
        m_Source.Play();
        m_Source.Clip = new AudioClip("other", 1000, 1, new float[5000]);
        Assert.False(m_Source.IsPlaying);
        m_Source.Play();
        m_Source.Clip = null;
        Assert.False(m_Source.IsPlaying);
        m_Source.Play();
        Assert.False(m_Source.IsPlaying);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_zero_to_one(float given, float kept)
    {
        // NaN fails every ordered comparison and passes through `Math.Clamp` unchanged, so a plain
        // clamp would not give the 0 expected here.
        m_Source.Volume = given;
        Assert.Equal(kept, m_Source.Volume);
    }

    [Fact]
    public void An_instantiated_copy_has_the_settings_and_starts_stopped()
    {
        m_Source.Loop = true;
        m_Source.Volume = 0.5f;
        m_Source.Play();
        Node copy = m_Node.Instantiate(null);
        var source = copy.GetComponent<AudioSource>()!;
        Assert.NotSame(m_Source, source);
        Assert.Same(m_Clip, source.Clip);
        Assert.True(source.Loop);
        Assert.Equal(0.5f, source.Volume);
        Assert.False(source.IsPlaying);
        Assert.True(m_Source.IsPlaying);
    }
}
