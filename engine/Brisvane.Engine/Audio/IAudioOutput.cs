namespace Brisvane.Engine;

/// <summary>Where the engine's sounds are heard: the desktop's audio device. Without one the game is silent.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when there is no device: every call is then ignored.</summary>
    bool Ready { get; }

    /// <summary>Prepares a clip (called once per clip, before it is played).</summary>
    void Load(SoundClip clip);

    void Play(SoundClip clip, float volume, float pitch);

    /// <summary>Loops the clip as music until another or <see cref="StopMusic"/>.</summary>
    void PlayMusic(SoundClip clip, float volume);

    void StopMusic();

    /// <summary>The volume of the music playing now, 0..1 (it goes on from where it is).</summary>
    void SetMusicVolume(float volume);

    /// <summary>The overall volume, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame (music is streamed).</summary>
    void Update();
}
