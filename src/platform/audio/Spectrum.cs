using System.Numerics;

namespace Curbside.Platform.Audio;

/// <summary>Power spectra of stretches of samples (a radix-2 FFT under a Hann window) and their strongest frequency.</summary>
public static class Spectrum
{
    /// <summary>Transforms <paramref name="data"/> in place; its length must be a power of two.</summary>
    public static void Fft(Span<Complex> data)
    {
        int n = data.Length;
        if (n == 0 || (n & (n - 1)) != 0) throw new ArgumentException("the length must be a power of two", nameof(data));
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = data[i + k];
                    var t = data[i + k + len / 2] * w;
                    data[i + k] = u + t;
                    data[i + k + len / 2] = u - t;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>
    /// Adds the power spectrum of <paramref name="size"/> samples from <paramref name="read"/> (Hann windowed) into
    /// <paramref name="power"/> (size / 2 bins of rate / size Hz each).
    /// </summary>
    public static void AddPower(Func<long, float> read, long start, int size, Span<double> power, Complex[] work)
    {
        for (int i = 0; i < size; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
            work[i] = new Complex(read(start + i) * w, 0);
        }
        Fft(work.AsSpan(0, size));
        for (int k = 0; k < size / 2; k++) power[k] += work[k].Real * work[k].Real + work[k].Imaginary * work[k].Imaginary;
    }

    /// <summary>The frequency of the strongest bin at or above <paramref name="lowest"/> Hz, refined between its neighbours; 0 for silence.</summary>
    public static double Peak(ReadOnlySpan<double> power, int sampleRate, int size, double lowest = 20)
    {
        double binHz = sampleRate / (double)size;
        int from = Math.Max(1, (int)Math.Ceiling(lowest / binHz));
        int best = -1;
        double top = 1e-18;
        for (int k = from; k < power.Length - 1; k++)
            if (power[k] > top) { top = power[k]; best = k; }
        if (best < 0) return 0;
        // a parabola through the log powers of the peak and its neighbours
        double a = Math.Log(power[best - 1] + 1e-30), b = Math.Log(power[best] + 1e-30), c = Math.Log(power[best + 1] + 1e-30);
        double den = a - 2 * b + c;
        double shift = Math.Abs(den) < 1e-12 ? 0 : 0.5 * (a - c) / den;
        return (best + Math.Clamp(shift, -0.5, 0.5)) * binHz;
    }
}
