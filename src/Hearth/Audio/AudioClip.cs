namespace Hearth.Audio;

/// <summary>
/// A mono sound held as PCM in memory. Clips are immutable once made, so a backend may upload one once and
/// keep the upload for the clip's lifetime.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <param name="samples">Mono samples in -1..1; values outside are clipped when converted to 16 bits.</param>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = (float[])samples.Clone();
        SampleRate = sampleRate;
    }

    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate)
    {
        var floats = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            floats[i] = pcm[i] / 32768f;
        }

        return new AudioClip(name, floats, sampleRate);
    }

    /// <summary>The asset name that sound players look clips up by.</summary>
    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => samples.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = MathF.Round(samples[i] * 32768f);
            pcm[i] = (short)Math.Clamp(v, short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
