namespace Cradle.DemoData.Sounds;

/// <summary>The demo's sounds, synthesised: short effects and a looping tune.</summary>
public static class Synth
{
    private const int Rate = Wav.SampleRate;

    /// <summary>A short wooden tick.</summary>
    public static float[] Click() => Render(0.06f, t => MathF.Sin(MathF.Tau * 1800 * t) * MathF.Exp(-t * 90) * 0.7f
        + Hiss(t) * MathF.Exp(-t * 200) * 0.3f);

    /// <summary>Two bright notes, the classic pick-up.</summary>
    public static float[] Coin() => Render(0.45f, t =>
    {
        float f = t < 0.08f ? 988f : 1319f;
        float env = t < 0.08f ? 1 : MathF.Exp(-(t - 0.08f) * 9);
        return Square(f * t) * env * 0.35f;
    });

    /// <summary>A soft bell with a few inharmonic partials.</summary>
    public static float[] Bell() => Render(1.2f, t =>
        (MathF.Sin(MathF.Tau * 660 * t) + 0.5f * MathF.Sin(MathF.Tau * 1650 * t) * MathF.Exp(-t * 4)
            + 0.25f * MathF.Sin(MathF.Tau * 2440 * t) * MathF.Exp(-t * 8)) * MathF.Exp(-t * 3) * 0.4f);

    /// <summary>A four-bar phrase that loops without a click: 8 beats at 120 bpm, 4 s.</summary>
    public static float[] Music()
    {
        int[] melody = [72, 76, 79, 76, 74, 77, 81, 77, 72, 76, 79, 84, 83, 79, 74, 71];
        int[] bass = [48, 48, 53, 53, 48, 48, 55, 55];
        const float beat = 0.5f;
        float length = melody.Length * beat / 2;
        return Render(length, t =>
        {
            int m = (int)(t / (beat / 2)) % melody.Length;
            float mt = t - m * beat / 2;
            int b = (int)(t / beat) % bass.Length;
            float bt = t - b * beat;
            float lead = Triangle(Hz(melody[m]) * mt) * Envelope(mt, beat / 2) * 0.22f;
            float low = MathF.Sin(MathF.Tau * Hz(bass[b]) * bt) * Envelope(bt, beat) * 0.3f;
            return lead + low;
        });
    }

    private static float[] Render(float seconds, Func<float, float> f)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = f((float)i / Rate);
        }
        return samples;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Quick attack, gentle decay, silent at the note's end so notes join without clicks.</summary>
    private static float Envelope(float t, float length) =>
        MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 3) * MathF.Min(1, (length - t) / 0.02f);

    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1 : -1;

    private static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4 * MathF.Abs(p - 0.5f) - 1;
    }

    private static float Hiss(float t) => Images.Noise.Hash((int)(t * Rate), 0, 5) * 2 - 1;
}
