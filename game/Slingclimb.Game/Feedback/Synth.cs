namespace Slingclimb.Feedback;

/// <summary>Small sound-making helpers: oscillators, envelopes and a seeded noise, all into float buffers.</summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private uint noise;

    public Synth(uint seed) => noise = seed == 0 ? 1u : seed;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>White noise from -1 to 1 (the same every run for a seed).</summary>
    public float Noise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A quick attack, then an exponential fall: the shape of a struck or plucked sound.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Adds a tone whose frequency glides from f0 to f1, shaped by a pluck envelope.</summary>
    public static void Tone(float[] buf, float start, float length, float f0, float f1, float gain, float decay, Wave wave = Wave.Sine,
        float attack = 0.004f)
    {
        int from = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && from + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = f0 + (f1 - f0) * (i / (float)n);
            phase += f / Rate;
            float x = Shape(wave, (float)(phase - Math.Floor(phase)));
            // The tail fades to silence by the end, so no sound stops with a click.
            float tail = MathF.Min(1f, (n - i) / (0.01f * Rate));
            buf[from + i] += x * gain * Pluck(t, attack, decay) * tail;
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cut-off glides (a whoosh, a rumble).</summary>
    public void Whoosh(float[] buf, float start, float length, float cut0, float cut1, float gain, float attack)
    {
        int from = (int)(start * Rate), n = (int)(length * Rate);
        float y = 0f;
        for (int i = 0; i < n && from + i < buf.Length; i++)
        {
            float u = i / (float)n;
            float cut = cut0 + (cut1 - cut0) * u;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cut / Rate);
            y += a * (Noise() - y);
            float env = MathF.Min(1f, i / (attack * Rate)) * (1f - u) * (1f - u);
            buf[from + i] += y * gain * env;
        }
    }

    public enum Wave { Sine, Triangle, Square }

    private static float Shape(Wave wave, float p) => wave switch
    {
        Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
        // A softened square: bright but not harsh.
        Wave.Square => MathF.Tanh(MathF.Sin(2f * MathF.PI * p) * 3f) * 0.8f,
        _ => MathF.Sin(2f * MathF.PI * p),
    };

    /// <summary>Scales the buffer so its loudest sample is exactly the peak given.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>The frequency of a note, in semitones from A4.</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
