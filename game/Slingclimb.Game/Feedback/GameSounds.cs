using Brisvane.Engine;

namespace Slingclimb.Feedback;

/// <summary>
/// The game's sounds, made in code: short, punchy effects for what the player does and sees, and a
/// light music loop. Effects peak at <see cref="EffectPeak"/> and the music at
/// <see cref="MusicPeak"/>, so the music and two effects at once stay below full scale.
/// </summary>
public static class GameSounds
{
    public const string Pull = "pull";
    public const string Launch = "launch";
    public const string Grab = "grab";
    public const string Miss = "miss";
    public const string Star = "star";
    public const string Jetpack = "jetpack";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string RivalJump = "rival-jump";
    public const string Button = "button";
    public const string Music = "music";

    public const float EffectPeak = 0.38f;
    public const float MusicPeak = 0.2f;

    // Made once per process: the clips never change.
    private static readonly Lazy<SoundClip[]> Clips = new(Make);

    public static IReadOnlyList<SoundClip> All => Clips.Value;

    /// <summary>Makes the clips on a worker thread (the music takes a while), so the game scene does not wait for them.</summary>
    public static void Prewarm()
    {
        if (Clips.IsValueCreated) return;
        _ = Task.Run(() =>
        {
            _ = Clips.Value;
            StartupTrace.Mark("sounds made");
        });
    }

    /// <summary>Registers every clip with the world's audio.</summary>
    public static void Install(World world)
    {
        foreach (var clip in Clips.Value)
            if (!world.Audio.IsRegistered(clip.Name)) world.Audio.Register(clip);
    }

    /// <summary>Plays one of the game's sounds in the current world (nothing when there is none).</summary>
    public static void Play(string name, float volume = 1f, float pitch = 1f) => World.Current?.Audio.Play(name, volume, pitch);

    private static SoundClip[] Make()
    {
        var s = new Synth(0x5eed);
        return new[]
        {
            Clip(Pull, MakePull()),
            Clip(Launch, MakeLaunch(s)),
            Clip(Grab, MakeGrab(s)),
            Clip(Miss, MakeMiss()),
            Clip(Star, MakeStar()),
            Clip(Jetpack, MakeJetpack(s)),
            Clip(Win, MakeWin()),
            Clip(Lose, MakeLose()),
            Clip(RivalJump, MakeRivalJump(s)),
            Clip(Button, MakeButton()),
            new SoundClip(Music, Synth.Normalize(MakeMusic(), MusicPeak), Synth.Rate),
        };
    }

    private static SoundClip Clip(string name, float[] samples) => new(name, Synth.Normalize(samples, EffectPeak), Synth.Rate);

    // A rubber-band creak: a short bright tick; the game raises its pitch as the drag grows.
    private static float[] MakePull()
    {
        var b = Synth.Buffer(0.07f);
        Synth.Tone(b, 0f, 0.07f, 520f, 680f, 1f, 0.02f, Synth.Wave.Triangle);
        Synth.Tone(b, 0f, 0.05f, 1560f, 1700f, 0.25f, 0.01f);
        return b;
    }

    private static float[] MakeLaunch(Synth s)
    {
        var b = Synth.Buffer(0.38f);
        Synth.Tone(b, 0f, 0.3f, 180f, 920f, 0.9f, 0.14f, Synth.Wave.Triangle);
        s.Whoosh(b, 0f, 0.38f, 600f, 5000f, 1.2f, 0.02f);
        Synth.Tone(b, 0f, 0.05f, 90f, 60f, 0.8f, 0.03f);
        return b;
    }

    private static float[] MakeGrab(Synth s)
    {
        var b = Synth.Buffer(0.16f);
        Synth.Tone(b, 0f, 0.16f, 210f, 80f, 1f, 0.05f);
        s.Whoosh(b, 0f, 0.05f, 3000f, 1200f, 0.7f, 0.001f);
        Synth.Tone(b, 0.01f, 0.08f, 900f, 700f, 0.25f, 0.02f, Synth.Wave.Triangle);
        return b;
    }

    private static float[] MakeMiss()
    {
        var b = Synth.Buffer(0.3f);
        Synth.Tone(b, 0f, 0.14f, 330f, 250f, 0.8f, 0.08f, Synth.Wave.Square);
        Synth.Tone(b, 0.12f, 0.18f, 220f, 150f, 0.8f, 0.09f, Synth.Wave.Square);
        return b;
    }

    private static float[] MakeStar()
    {
        var b = Synth.Buffer(0.5f);
        Synth.Tone(b, 0f, 0.3f, Synth.Note(15), Synth.Note(15), 0.8f, 0.1f);
        Synth.Tone(b, 0.07f, 0.43f, Synth.Note(22), Synth.Note(22), 0.9f, 0.14f);
        Synth.Tone(b, 0.07f, 0.3f, Synth.Note(34), Synth.Note(34), 0.25f, 0.08f);
        return b;
    }

    private static float[] MakeJetpack(Synth s)
    {
        var b = Synth.Buffer(1.0f);
        s.Whoosh(b, 0f, 1.0f, 400f, 1800f, 1.4f, 0.05f);
        Synth.Tone(b, 0f, 1.0f, 110f, 260f, 0.5f, 0.6f, Synth.Wave.Square, 0.05f);
        return b;
    }

    private static float[] MakeWin()
    {
        var b = Synth.Buffer(1.0f);
        int[] notes = { 3, 7, 10, 15 };
        for (int i = 0; i < notes.Length; i++)
        {
            float t = i * 0.11f;
            float len = i == notes.Length - 1 ? 0.6f : 0.22f;
            Synth.Tone(b, t, len, Synth.Note(notes[i]), Synth.Note(notes[i]), 0.8f, i == notes.Length - 1 ? 0.25f : 0.1f, Synth.Wave.Triangle);
            Synth.Tone(b, t, len, Synth.Note(notes[i] + 12), Synth.Note(notes[i] + 12), 0.2f, 0.08f);
        }
        return b;
    }

    private static float[] MakeLose()
    {
        var b = Synth.Buffer(1.0f);
        int[] notes = { 10, 6, 3, -2 };
        for (int i = 0; i < notes.Length; i++)
        {
            float t = i * 0.17f;
            float len = i == notes.Length - 1 ? 0.5f : 0.25f;
            Synth.Tone(b, t, len, Synth.Note(notes[i]), Synth.Note(notes[i]) * 0.985f, 0.8f, 0.14f, Synth.Wave.Square);
        }
        return b;
    }

    private static float[] MakeRivalJump(Synth s)
    {
        var b = Synth.Buffer(0.3f);
        Synth.Tone(b, 0f, 0.25f, 140f, 520f, 0.8f, 0.1f, Synth.Wave.Triangle);
        s.Whoosh(b, 0f, 0.3f, 400f, 2500f, 0.8f, 0.02f);
        return b;
    }

    private static float[] MakeButton()
    {
        var b = Synth.Buffer(0.09f);
        Synth.Tone(b, 0f, 0.09f, 760f, 1040f, 1f, 0.03f);
        Synth.Tone(b, 0f, 0.03f, 2400f, 2000f, 0.2f, 0.008f);
        return b;
    }

    // Eight bars at 112 beats a minute: a soft bass, plucked chords and a sparse bell tune over
    // I - vi - IV - V, made so that the end runs straight into the start.
    private static float[] MakeMusic()
    {
        const float beat = 60f / 112f;
        var b = Synth.Buffer(beat * 32f);
        int[][] chords = { new[] { -9, -5, -2 }, new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -14, -10, -7 } };
        int[] bass = { -33, -36, -40, -38 };
        int[] tune = { 3, -2, 0, -2, 3, 7, 5, 3, 0, -2, -5, -2, 0, 3, 2, -2 };
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float t0 = bar * 4 * beat;
            for (int k = 0; k < 4; k++)
                Synth.Tone(b, t0 + k * beat, beat * 0.95f, Synth.Note(bass[c]), Synth.Note(bass[c]), 0.55f, 0.3f, Synth.Wave.Triangle, 0.01f);
            for (int k = 0; k < 8; k++)
            {
                int n = chords[c][k % 3] + (k >= 6 ? 12 : 0);
                Synth.Tone(b, t0 + k * beat * 0.5f, beat * 0.48f, Synth.Note(n), Synth.Note(n), 0.22f, 0.12f, Synth.Wave.Triangle, 0.003f);
            }
            for (int k = 0; k < 2; k++)
            {
                int n = tune[(bar * 2 + k) % tune.Length] + 12;
                Synth.Tone(b, t0 + k * 2 * beat, beat * 1.9f, Synth.Note(n), Synth.Note(n), 0.28f, 0.35f, Synth.Wave.Sine, 0.01f);
            }
        }
        return b;
    }
}
