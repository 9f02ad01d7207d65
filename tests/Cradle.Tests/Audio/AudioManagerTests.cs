/*
 * Checks how AudioManager shares one music source and ten effect channels among the sounds it is
 * asked to play. The constructor sets the clock to zero, makes a main camera, registers fake
 * sounds and only then initializes the manager. Most checks are entries in a table of named cases,
 * each run as its own theory row on a new test instance. They read the channels as one line of
 * text and use the log and live count of the fake sounds to see when instances are created and
 * released.
 */
using Cradle.Engine;
using Cradle.Engine.Audio;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Audio;

public sealed class AudioManagerTests : HostTest
{
    private readonly FakeSounds m_Sounds = new();
    /// <summary>
    /// Absolute time in seconds handed to Time.BeginFrame; Advance only ever adds to it.
    /// </summary>
    private double m_Clock;

    public AudioManagerTests()
    {
        Time.BeginFrame(0);
        var camera = new Node("Main Camera").AddComponent(new Camera { IsMain = true });
        Camera.Main = camera;
        // Instances come from the fake from here on, so each creation and release is logged under
        // its name.
        AudioInstances.Create = m_Sounds.Create;
        foreach (string name in new[] { "a", "b", "c", "old", "m1", "m2" })
        {
            m_Sounds.AddSound(name);
        }
        m_Sounds.AddSound("short", 0.1);
        // A name that yields an instance without a sound, for the cases where playing fails after
        // creation.
        m_Sounds.AddNotSound("model");
        // Comes last because the sources are attached to the main camera set above.
        AudioManager.Initialize();
    }

    protected override void Cleanup()
    {
        // The main camera is static and would otherwise carry over into the next test.
        Camera.Main = null;
    }

    private static AudioManager.AudioInfo Ch(int i) => AudioManager.m_Audio[i];

    private static AudioSource Music => AudioManager.m_Music!;

    /// <summary>The asset name each channel holds ("-" for none), with "*" for a channel that is playing.</summary>
    private static string Channels() => string.Join(" ", AudioManager.m_Audio.Select(c =>
        (c.m_Object?.m_Asset.m_strFileName ?? "-") + (c.m_Audio.IsPlaying ? "*" : "")));

    /// <summary>Ends the frame the way the loop does (its audio step) and runs frames for that long.</summary>
    private void Advance(double seconds)
    {
        // The frame clock counts at most a quarter second per frame.
        for (double left = seconds; left > 0; left -= 0.2)
        {
            AudioDevice.Update();
            // The last step is shortened to what is left: 0.5 seconds become frames of 0.2, 0.2
            // and 0.1.
            m_Clock += Math.Min(0.2, left);
            Time.BeginFrame(m_Clock);
        }
    }

    [Fact]
    public void Initialize_puts_eleven_sources_on_the_scene_camera()
    {
        Node camera = Camera.Main!.Node;
        var sources = new List<AudioSource>();
        camera.GetComponentsInChildren(sources);
        // One music source, found first, and the ten effect channels.
        Assert.Equal(11, sources.Count);
        Assert.Same(Music, sources[0]);
        Assert.True(Music.Loop);
        Assert.All(AudioManager.m_Audio, c => Assert.False(c.m_Audio.Loop));
        Assert.All(AudioManager.m_Audio, c => Assert.Equal(0, c.m_nExclusiveID));
    }

    /// <summary>
    /// Only the names are passed as theory data, since delegates would not give readable,
    /// serializable rows; the test looks the action up again.
    /// </summary>
    public static TheoryData<string> Cases => new(s_Cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves_as_its_case_says(string name) => s_Cases[name](this);

    /// <summary>
    /// The table is static, so each case receives the running test instance to reach its sounds and
    /// clock.
    /// </summary>
    private static readonly Dictionary<string, Action<AudioManagerTests>> s_Cases = new()
    {
        ["eleven effects in one frame: ten play, the eleventh is dropped"] = t =>
        {
            for (int i = 0; i < 11; i++)
            {
                AudioManager.PlayAudio("a", 1, 0);
            }
            Assert.Equal("a* a* a* a* a* a* a* a* a* a*", Channels());
            // Ten log entries for eleven calls: the surplus effect is refused before an instance
            // is made for it.
            Assert.Equal(10, t.m_Sounds.Log.Count);
            Assert.Equal(10, t.m_Sounds.Live);
        },
        ["a group's new sound stops the old one and takes its channel"] = t =>
        {
            AudioManager.PlayAudio("old", 1, 7);
            AudioManager.PlayAudio("a", 1, 7);
            Assert.Equal("a* - - - - - - - - -", Channels());
            Assert.Equal(7, Ch(0).m_nExclusiveID);
            // The old member is released before the new one is created, which frees channel 0 in
            // time for the new sound to take it.
            Assert.Equal(["create old", "release old", "create a"], t.m_Sounds.Log);
        },
        ["a group is silenced even when the new name is not a sound"] = t =>
        {
            AudioManager.PlayAudio("old", 1, 7);
            AudioManager.PlayAudio("b", 1, 0);
            // The group is silenced before the new name is looked at, so old ends here although
            // nothing replaces it. The two failing names are created and released again, while
            // null reaches no creation at all. The sound b belongs to no group and plays on.
            AudioManager.PlayAudio("model", 1, 7);
            AudioManager.PlayAudio("missing", 1, 7);
            AudioManager.PlayAudio(null, 1, 7);
            Assert.Equal("- b* - - - - - - - -", Channels());
            Assert.Null(Ch(0).m_Audio.Clip);
            Assert.Equal(["create old", "create b", "release old", "create model", "release model", "create missing", "release missing"], t.m_Sounds.Log);
            Assert.Equal(1, t.m_Sounds.Live);
            // A failed play leaves the channel's group as it was.
            Assert.Equal(7, Ch(0).m_nExclusiveID);
        },
        ["with every channel busy, the silenced group member frees its channel"] = t =>
        {
            for (int i = 0; i < 9; i++)
            {
                AudioManager.PlayAudio("b", 1, 0);
            }
            // Takes the tenth and last channel. A negative id forms a group just as a positive one
            // does; only 0 means none.
            AudioManager.PlayAudio("old", 1, -3);
            AudioManager.PlayAudio("a", 1, -3);
            Assert.Equal("b* b* b* b* b* b* b* b* b* a*", Channels());
            // All ten channels are busy again and group 0 silences nobody, so c is dropped without
            // an instance being created.
            AudioManager.PlayAudio("c", 1, 0);
            Assert.Equal("b* b* b* b* b* b* b* b* b* a*", Channels());
            Assert.DoesNotContain("create c", t.m_Sounds.Log);
        },
        ["an ended group member is released by the group's next sound"] = t =>
        {
            AudioManager.PlayAudio("b", 1, 0);
            AudioManager.PlayAudio("short", 1, 7);
            // Frees channel 0, so that the group's next sound has a lower channel to go to than
            // the one its old member holds.
            AudioManager.Stop("b");
            t.Advance(0.5);
            Assert.Equal("- short - - - - - - - -", Channels());
            // The ended member still sits in channel 1. It is released there, while the new sound
            // takes channel 0, the first free one.
            AudioManager.PlayAudio("a", 1, 7);
            Assert.Equal("a* - - - - - - - - -", Channels());
            Assert.Equal(1, t.m_Sounds.Live);
        },
        ["an ended effect holds its instance until the next Update"] = t =>
        {
            AudioManager.PlayAudio("short", 0.5f, 0);
            AudioManager.PlayAudio("a", 0.5f, 0);
            // Update leaves playing channels alone; it only collects the ended ones.
            AudioManager.Update();
            Assert.Equal("short* a* - - - - - - - -", Channels());
            t.Advance(0.5);
            // The sound of 0.1 seconds is over, but its clip and instance stay until Update runs.
            Assert.Equal("short a* - - - - - - - -", Channels());
            Assert.NotNull(Ch(0).m_Audio.Clip);
            Assert.Equal(2, t.m_Sounds.Live);
            AudioManager.Update();
            Assert.Equal("- a* - - - - - - - -", Channels());
            Assert.Null(Ch(0).m_Audio.Clip);
            Assert.Equal("release short", t.m_Sounds.Log[^1]);
        },
        ["music with the current name restarts from the start at the new volume"] = t =>
        {
            AudioManager.PlayMusic("m1", 0.5f);
            t.Advance(0.4);
            Assert.InRange(Music.Time, 0.35, 0.45);
            AudioManager.PlayMusic("m1", 0.8f);
            Assert.Equal(0, Music.Time, 3);
            Assert.Equal(0.8f, Music.Volume);
            Assert.True(Music.IsPlaying);
            // A single creation in the log shows that the restart reuses the instance it has.
            Assert.Equal(["create m1"], t.m_Sounds.Log);
        },
        ["music with a new name releases the old instance before making the new one"] = t =>
        {
            // Registered again to get hold of the clip that the music source should end up with.
            AudioClip m2 = t.m_Sounds.AddSound("m2");
            AudioManager.PlayMusic("m1", 1);
            AudioManager.PlayMusic("m2", 0.3f);
            Assert.Equal(["create m1", "release m1", "create m2"], t.m_Sounds.Log);
            Assert.Same(m2, Music.Clip);
            Assert.Equal("m2", AudioManager.m_MusicObject!.m_Asset.m_strFileName);
            Assert.Equal(0.3f, Music.Volume);
            Assert.True(Music.IsPlaying);
        },
        ["music replaced by a name that is not a sound stops, with no instance left"] = t =>
        {
            AudioManager.PlayMusic("m1", 1);
            AudioManager.PlayMusic("model", 1);
            Assert.Null(AudioManager.m_MusicObject);
            Assert.Null(Music.Clip);
            Assert.False(Music.IsPlaying);
            Assert.Equal(0, t.m_Sounds.Live);
            // Stopping music that has already gone must release nothing a second time, which the
            // unchanged log confirms.
            AudioManager.Stop("");
            Assert.Equal(["create m1", "release m1", "create model", "release model"], t.m_Sounds.Log);
        },
        ["Stop(\"\") stops the music only"] = t =>
        {
            AudioManager.PlayMusic("m1", 1);
            AudioManager.PlayAudio("a", 1, 0);
            AudioManager.Stop("");
            Assert.Null(AudioManager.m_MusicObject);
            Assert.Null(Music.Clip);
            Assert.False(Music.IsPlaying);
            Assert.Equal("a* - - - - - - - - -", Channels());
        },
        ["Stop(null) stops every effect, not the music"] = t =>
        {
            AudioManager.PlayMusic("m1", 1);
            AudioManager.PlayAudio("a", 1, 0);
            AudioManager.PlayAudio("b", 1, 4);
            AudioManager.Stop(null);
            Assert.Equal("- - - - - - - - - -", Channels());
            Assert.All(AudioManager.m_Audio, c => Assert.Null(c.m_Audio.Clip));
            Assert.True(Music.IsPlaying);
            // The one instance left is the music's.
            Assert.Equal(1, t.m_Sounds.Live);
        },
        ["Stop with the music's name stops only the music, not an effect of that name"] = t =>
        {
            AudioManager.PlayMusic("m1", 1);
            AudioManager.PlayAudio("m1", 1, 0);
            // The name is compared with the music first, and a match there ends the search before
            // the effects.
            AudioManager.Stop("m1");
            Assert.Null(AudioManager.m_MusicObject);
            Assert.Equal("m1* - - - - - - - - -", Channels());
        },
        ["Stop with an effect's name stops the effects of exactly that name"] = t =>
        {
            AudioManager.PlayMusic("m1", 1);
            AudioManager.PlayAudio("a", 1, 0);
            AudioManager.PlayAudio("b", 1, 0);
            AudioManager.PlayAudio("a", 1, 2);
            AudioManager.Stop("A");
            // Ends channels 0 and 2 together, whatever their group, and leaves b in channel 1.
            AudioManager.Stop("a");
            Assert.Equal("- b* - - - - - - - -", Channels());
            Assert.True(Music.IsPlaying);
        },
        ["Pause ends every effect and switches the music off, resume switches it on with the same clip"] = t =>
        {
            AudioManager.PlayMusic("m1", 1);
            AudioClip? clip = Music.Clip;
            AudioManager.PlayAudio("a", 1, 0);
            AudioManager.PlayAudio("b", 1, 0);
            t.Advance(0.2);
            // Effects are released for good, while the music keeps its clip and instance and is
            // only disabled, so it can continue later.
            AudioManager.Pause(1);
            Assert.False(Music.Enabled);
            Assert.Same(clip, Music.Clip);
            Assert.NotNull(AudioManager.m_MusicObject);
            Assert.Equal("- - - - - - - - - -", Channels());
            Assert.All(AudioManager.m_Audio, c => Assert.False(c.m_Audio.Enabled));
            Assert.Equal(1, t.m_Sounds.Live);
            // The music keeps its place while switched off.
            t.Advance(0.6);
            Assert.InRange(Music.Time, 0.15, 0.25);
            AudioManager.Pause(0);
            Assert.True(Music.Enabled);
            Assert.Same(clip, Music.Clip);
            Assert.True(Music.IsPlaying);
            Assert.All(AudioManager.m_Audio, c => Assert.True(c.m_Audio.Enabled));
            AudioManager.PlayAudio("c", 1, 0);
            Assert.Equal("c* - - - - - - - - -", Channels());
        },
        ["Resuming also ends effects started during the pause"] = t =>
        {
            AudioManager.Pause(1);
            // A sound can still be started while its channel is disabled; it holds the channel
            // until the resume releases it.
            AudioManager.PlayAudio("a", 1, 0);
            Assert.Equal("a* - - - - - - - - -", Channels());
            AudioManager.Pause(0);
            Assert.Equal("- - - - - - - - - -", Channels());
            Assert.Equal(0, t.m_Sounds.Live);
        },
        ["SetVolume for effects holds until each channel's next play"] = t =>
        {
            AudioManager.PlayMusic("m1", 0.6f);
            AudioManager.PlayAudio("a", 0.9f, 0);
            AudioManager.PlayAudio("b", 0.7f, 0);
            // With 0 as the second argument all ten channels are set, idle ones included, and the
            // music is left out.
            AudioManager.SetVolume(0.2f, 0);
            Assert.All(AudioManager.m_Audio, c => Assert.Equal(0.2f, c.m_Audio.Volume));
            Assert.Equal(0.6f, Music.Volume);
            AudioManager.PlayAudio("c", 1f, 0);
            // The new sound goes to channel 2, the first free one, and brings its own volume; the
            // other channels keep 0.2.
            Assert.Equal([0.2f, 0.2f, 1f, 0.2f], AudioManager.m_Audio.Take(4).Select(c => c.m_Audio.Volume));
            AudioManager.SetVolume(0.3f, 1);
            // The value -1 selects the effects as 0 does, so the music stays at the 0.3 just set
            // with 1.
            AudioManager.SetVolume(0.4f, -1);
            Assert.Equal(0.3f, Music.Volume);
            Assert.Equal(0.4f, Ch(2).m_Audio.Volume);
        },
    };

    [Fact]
    public void Before_Initialize_every_call_does_nothing()
    {
        // Takes back the constructor's Initialize. The fake is then installed again, so that any
        // instance made by the calls below would show up in the log.
        AudioManager.Reset();
        AudioInstances.Create = m_Sounds.Create;
        AudioManager.PlayAudio("a", 1, 3);
        AudioManager.PlayMusic("m1", 1);
        AudioManager.SetVolume(1, 1);
        AudioManager.Pause(1);
        AudioManager.Stop(null);
        AudioManager.Update();
        Assert.Empty(m_Sounds.Log);
    }
}
