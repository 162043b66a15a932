namespace Brisvane.Engine;

/// <summary>
/// The world's sound: the game registers its clips and asks for them by name; the host's output
/// plays them (none headless). The headless host records every request, so a test can see which
/// sounds a scripted game asked for, in order. Unknown names are said once each in the log.
/// </summary>
public sealed class Audio
{
    private const int MaxRecorded = 4096;

    private readonly World world;
    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    // Room for a few attempts' worth, so recording seldom allocates.
    private readonly List<AudioCall> calls = new(256);
    private IAudioOutput? output;
    private float volume = 1f;
    private bool muted;
    private float musicShare = 1f;

    internal Audio(World world) => this.world = world;

    /// <summary>The device the sounds go to (set by the desktop host); null plays nothing.</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            if (output is null || !output.Ready) return;
            foreach (var clip in clips.Values) output.Load(clip);
            ApplyVolume();
            if (Music is { } music) output.PlayMusic(music, EffectiveMusicVolume);
        }
    }

    /// <summary>Keep a list of the requests (<see cref="Calls"/>); the headless host switches it on.</summary>
    public bool Recording { get; set; }

    /// <summary>The requests made while recording, oldest first (the first few thousand).</summary>
    public IReadOnlyList<AudioCall> Calls => calls;

    public void ClearCalls() => calls.Clear();

    /// <summary>The overall volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
            ApplyVolume();
        }
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    /// <summary>The music looping now, if any.</summary>
    public SoundClip? Music { get; private set; }

    public float MusicVolume { get; private set; } = 1f;

    /// <summary>
    /// The share of its volume the music plays at, 0..1: 1 as asked for, less while something
    /// softens it for a while (a pause) without changing the music itself.
    /// </summary>
    public float MusicShare
    {
        get => musicShare;
        set
        {
            float share = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : musicShare;
            if (share == musicShare) return;
            musicShare = share;
            if (Music is not null && output is { Ready: true } o) o.SetMusicVolume(EffectiveMusicVolume);
        }
    }

    /// <summary>The music as it is heard: its volume times <see cref="MusicShare"/>.</summary>
    public float EffectiveMusicVolume => MusicVolume * musicShare;

    public bool IsRegistered(string name) => clips.ContainsKey(name);

    /// <summary>Adds a clip (a clip of the same name is replaced).</summary>
    public void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
        if (output is { Ready: true }) output.Load(clip);
    }

    /// <summary>Plays a registered sound once; pitch 1 is as made, 2 an octave up.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        Record(AudioCallKind.Sound, name, volume, pitch);
        if (!TryGet(name, out var clip) || output is not { Ready: true } o) return;
        o.Play(clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f));
    }

    /// <summary>Loops a registered sound as music; asking for the music already playing changes nothing.</summary>
    public void PlayMusic(string name, float volume = 1f)
    {
        if (Music?.Name == name) return;
        Record(AudioCallKind.Music, name, volume, 1f);
        if (!TryGet(name, out var clip)) return;
        Music = clip;
        MusicVolume = Math.Clamp(volume, 0f, 1f);
        if (output is { Ready: true } o) o.PlayMusic(clip, EffectiveMusicVolume);
    }

    public void StopMusic()
    {
        if (Music is null) return;
        Record(AudioCallKind.StopMusic, Music.Name, 0f, 1f);
        Music = null;
        if (output is { Ready: true } o) o.StopMusic();
    }

    /// <summary>Once per frame, by the host.</summary>
    public void Update()
    {
        if (output is { Ready: true } o) o.Update();
    }

    private void ApplyVolume()
    {
        if (output is { Ready: true } o) o.SetMasterVolume(muted ? 0f : volume);
    }

    private bool TryGet(string name, out SoundClip clip)
    {
        if (clips.TryGetValue(name, out clip!)) return true;
        if (reportedMissing.Add(name)) Log.Warning($"There is no sound named \"{name}\"; it is not played.");
        return false;
    }

    private void Record(AudioCallKind kind, string name, float volume, float pitch)
    {
        if (Recording && calls.Count < MaxRecorded) calls.Add(new AudioCall(kind, name, volume, pitch, world.Time.FrameCount));
    }
}
