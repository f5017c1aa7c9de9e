namespace Vantorin.Content.Sounds;

/// <summary>Lays parts of a sound out on a timeline and finishes them into one clip's samples.</summary>
internal sealed class Mix
{
    private const float MaxRms = 0.3f;

    private float[] data;

    public Mix(float seconds = 0.1f)
    {
        data = new float[Dsp.Samples(seconds)];
    }

    public Mix Add(float[] part, float atSeconds = 0f, float gain = 1f)
    {
        int start = Math.Max(0, (int)(atSeconds * Dsp.Rate));
        if (start + part.Length > data.Length)
        {
            Array.Resize(ref data, start + part.Length);
        }

        // Parts are often cut while still ringing faintly; a 2 ms ramp keeps that from clicking.
        int ramp = Math.Min(part.Length / 4, Dsp.Rate / 500);
        int rampFrom = part.Length - ramp;
        for (int i = 0; i < part.Length; i++)
        {
            float g = i < rampFrom ? gain : gain * (part.Length - i) / (float)(ramp + 1);
            data[start + i] += part[i] * g;
        }

        return this;
    }

    /// <summary>
    /// Removes DC, trims the silent tail, fades both ends against clicks and scales the peak to
    /// <paramref name="peak"/> (less for dense sounds), so that every clip arrives at a known level whatever its recipe summed to.
    /// </summary>
    public float[] Finish(float peak = 0.9f)
    {
        var x = (float[])data.Clone();
        float prevIn = 0f, prevOut = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float y = x[i] - prevIn + 0.999f * prevOut;
            prevIn = x[i];
            prevOut = y;
            x[i] = y;
        }

        float max = 0f;
        foreach (float v in x)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max <= 0f)
        {
            return x;
        }

        int end = x.Length;
        float floor = max * 0.001f;
        while (end > Dsp.Rate / 50 && MathF.Abs(x[end - 1]) < floor)
        {
            end--;
        }

        Array.Resize(ref x, end);
        int fadeIn = Math.Min(x.Length / 4, Dsp.Rate / 1000);
        int fadeOut = Math.Min(x.Length / 4, Dsp.Rate / 100);
        for (int i = 0; i < fadeIn; i++)
        {
            x[i] *= i / (float)fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            x[x.Length - 1 - i] *= i / (float)fadeOut;
        }

        // Peak alone lets dense, driven calls sound far louder than a sharp knock; cap their average too.
        double sum = 0;
        foreach (float v in x)
        {
            sum += v * (double)v;
        }

        float rms = (float)Math.Sqrt(sum / x.Length) / max * peak;
        float scale = peak / max * MathF.Min(1f, MaxRms / rms);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= scale;
        }

        return x;
    }
}
