/*
 * Exercises a headless world's audio: requests made by clip name are recorded in Calls and passed
 * on to an attached output that is Ready. FakeOutput writes most of what it receives into Heard as
 * strings, so a test can compare content and order in one assertion. xUnit creates the class anew
 * for each test, so every test has its own host, disposed afterwards. The last test covers the WAV
 * encoder alone.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private sealed class FakeOutput : IAudioOutput
    {
        public readonly List<string> Heard = new();
        public bool Ready { get; init; } = true;
        /// <summary>
        /// Starts at a value no test sets, so the volume assertions cannot pass unless
        /// SetMasterVolume was called.
        /// </summary>
        public float Master = -1f;
        public void Load(SoundClip clip) => Heard.Add("load " + clip.Name);
        public void Play(SoundClip clip, float volume, float pitch) => Heard.Add($"play {clip.Name} {pitch}");
        public float MusicStartedAt = -1f;
        public void PlayMusic(SoundClip clip, float volume)
        {
            Heard.Add("music " + clip.Name);
            MusicStartedAt = volume;
        }
        public void StopMusic() => Heard.Add("stop");
        public void SetMusicVolume(float volume) => Heard.Add($"music volume {volume}");
        public void SetMasterVolume(float volume) => Master = volume;
        public void Update() { }
        public void Dispose() { }
    }

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static SoundClip Clip(string name) => new(name, new float[100]);

    [Fact]
    public void The_headless_host_records_requests_in_order_and_an_unknown_name_is_said_once()
    {
        var audio = host.World.Audio;
        audio.Register(Clip("jump"));
        audio.Register(Clip("song"));
        audio.Play("jump", pitch: 1.5f);
        // Moves the frame count from 0 to 1, which is why only the jump is recorded with frame 0.
        host.Step();
        audio.PlayMusic("song");
        // Asking for the song already playing adds no record, while the unknown name below is
        // recorded twice but logged once.
        audio.PlayMusic("song");
        audio.Play("nothing");
        audio.Play("nothing");
        audio.StopMusic();

        Assert.Equal(new[] { "Sound jump 0", "Music song 1", "Sound nothing 1", "Sound nothing 1", "StopMusic song 1" },
            audio.Calls.Select(c => $"{c.Kind} {c.Name} {c.Frame}"));
        Assert.Equal(1.5f, audio.Calls[0].Pitch);
        Assert.Single(host.LogSink!.Entries, e => e.Message.Contains("\"nothing\""));
    }

    [Fact]
    public void An_output_gets_the_clips_the_music_playing_and_the_volume_and_mute()
    {
        var audio = host.World.Audio;
        audio.Register(Clip("jump"));
        audio.Register(Clip("song"));
        audio.PlayMusic("song");
        var output = new FakeOutput();
        // Attaching late still brings the output up to date: clips load in the order registered,
        // then the current music starts.
        audio.Output = output;
        audio.Play("jump");
        Assert.Equal(new[] { "load jump", "load song", "music song", "play jump 1" }, output.Heard);
        Assert.Equal(1f, output.Master);
        audio.Volume = 0.4f;
        Assert.Equal(0.4f, output.Master);
        audio.Muted = true;
        Assert.Equal(0f, output.Master);
        // NaN is ignored, so unmuting brings back 0.4.
        audio.Volume = float.NaN;
        audio.Muted = false;
        Assert.Equal(0.4f, output.Master);
    }

    [Fact]
    public void Music_softened_for_a_while_plays_on_quieter_and_music_started_meanwhile_starts_quieter()
    {
        var audio = host.World.Audio;
        audio.Register(Clip("song"));
        audio.Register(Clip("other"));
        audio.PlayMusic("song", 0.5f);
        var output = new FakeOutput();
        audio.Output = output;
        output.Heard.Clear();

        audio.MusicShare = 0.4f;
        // Setting the same share again sends nothing; the single "music volume 0.2" is 0.5 × 0.4.
        audio.MusicShare = 0.4f;
        Assert.Equal(0.2f, audio.EffectiveMusicVolume, 5);
        audio.PlayMusic("other", 1f);
        Assert.Equal(0.4f, output.MusicStartedAt, 5);
        audio.MusicShare = float.NaN;
        audio.MusicShare = 1f;
        Assert.Equal(new[] { "music volume 0.2", "music other", "music volume 1" }, output.Heard);
    }

    [Fact]
    public void An_output_without_a_device_is_never_called()
    {
        var audio = host.World.Audio;
        audio.Register(Clip("jump"));
        var output = new FakeOutput { Ready = false };
        audio.Output = output;
        audio.Play("jump");
        audio.PlayMusic("jump");
        Assert.Empty(output.Heard);
    }

    [Fact]
    public void Wav_files_carry_the_samples_as_16_bit_mono()
    {
        // Four two-byte samples follow the 44-byte header. The 2 is clamped to full scale, and -1
        // becomes -32767 because both signs scale by 32767.
        var bytes = Wav.Encode(new[] { 0f, 1f, -1f, 2f }, 22050);
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(new short[] { 0, 32767, -32767, 32767 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + i * 2)));
    }
}
