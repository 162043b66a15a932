using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The audio device: clips become sounds (with a few aliases each, so quick repeats overlap
/// instead of cutting each other off), music loops from a stream. When the device cannot be
/// opened it says so once and stays silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int Voices = 4;

    private readonly Dictionary<SoundClip, Voice> sounds = new();
    private Music music;
    private bool hasMusic;
    private nint musicBytes;

    /// <summary>
    /// One loaded clip: Source holds the samples, the aliases play them, and Next is the index of
    /// the alias the next Play takes.
    /// </summary>
    private sealed class Voice
    {
        public Sound Source;
        public readonly Sound[] Aliases = new Sound[Voices];
        public int Next;
    }

    private RaylibAudioOutput(bool ready) => Ready = ready;

    public bool Ready { get; private set; }

    /// <summary>Opens the default device; without one, a silent output (one line in the log).</summary>
    public static RaylibAudioOutput Open()
    {
        try
        {
            // The sound system's own complaints about a missing card would fill the console: one line says it.
            QuietSoundSystem();
            // Raised only around the device opening, so raylib's warnings about it are dropped;
            // the usual level is put back right after.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(RaylibLog.Level);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput(true);
            Log.Info("No audio device could be opened; the game plays on silently.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"No audio ({ex.Message}); the game plays on silently.");
        }
        return new RaylibAudioOutput(false);
    }

    private static void QuietSoundSystem() => Platform.Platforms.Current.QuietSoundSystem();

    public void Load(SoundClip clip)
    {
        if (!Ready || sounds.ContainsKey(clip)) return;
        var pcm = ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            // With one channel, the array length is also the frame count. The pinned pointer only
            // has to last for the load call, since raylib copies the samples into its own buffer.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            var voice = new Voice { Source = Raylib.LoadSoundFromWave(wave) };
            for (int i = 0; i < Voices; i++) voice.Aliases[i] = Raylib.LoadSoundAlias(voice.Source);
            sounds[clip] = voice;
        }
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        if (!Ready) return;
        if (!sounds.TryGetValue(clip, out var voice))
        {
            // A clip not loaded beforehand is converted here, so its first play costs more than
            // later ones.
            Load(clip);
            if (!sounds.TryGetValue(clip, out voice)) return;
        }
        var s = voice.Aliases[voice.Next];
        // Aliases are used in turn: 0, 1, 2, 3, then 0 again, so a fifth quick play restarts the
        // first alias.
        voice.Next = (voice.Next + 1) % Voices;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void PlayMusic(SoundClip clip, float volume)
    {
        if (!Ready) return;
        // There is one music stream and one buffer, so the old pair is released before the fields
        // are overwritten.
        StopMusic();
        // The stream reads from this copy of a WAV file for as long as it plays.
        byte[] wav = Wav.Encode(clip.Samples, clip.SampleRate);
        musicBytes = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, musicBytes, wav.Length);
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)musicBytes, wav.Length);
        music.Looping = true;
        hasMusic = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
    }

    public void StopMusic()
    {
        if (!hasMusic) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        hasMusic = false;
        // Freed only after the stream is unloaded, because the stream reads from this memory until
        // then.
        Marshal.FreeHGlobal(musicBytes);
        musicBytes = 0;
    }

    public void SetMusicVolume(float volume)
    {
        if (Ready && hasMusic) Raylib.SetMusicVolume(music, volume);
    }

    public void SetMasterVolume(float volume)
    {
        if (Ready) Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        // Refills the stream's buffers as they are played; without regular calls the music runs
        // dry.
        if (Ready && hasMusic) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (!Ready) return;
        StopMusic();
        foreach (var voice in sounds.Values)
        {
            // Aliases share the source's sample data, so they go first.
            foreach (var a in voice.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(voice.Source);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Clamping keeps loud samples from wrapping round in the cast: 1.5 becomes 32767, -1
        // becomes -32767, and 0.5 gives 16383 as the fraction is cut off.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }
}
