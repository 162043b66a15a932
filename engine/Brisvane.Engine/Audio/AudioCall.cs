namespace Brisvane.Engine;

/// <summary>What a game asked the audio service for (recorded for tests).</summary>
public enum AudioCallKind
{
    Sound,
    Music,
    StopMusic,
}

/// <summary>One request to the audio service: its kind, the sound's name, and the frame it came in.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, string Name, float Volume, float Pitch, int Frame);
