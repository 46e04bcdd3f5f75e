/*
 * Measures and draws the frequency content of a clip. Columns cuts the samples into tapered blocks
 * and runs Fft on them to get power per bin; Top sums those blocks into two figures, and Picture
 * turns them into pixels coloured by Heat. A clip shorter than FftSize yields no columns, which
 * both Top and Picture have to allow for.
 */
using Hopscape.Engine.Audio;
using Hopscape.Tools.Art;

namespace Hopscape.Tools;

/// <summary>What a clip's frequencies look like over time, so anyone can see what nobody here can hear.</summary>
public static class Spectrum
{
    public const int FftSize = 1024;
    /// <summary>
    /// The samples are real numbers, so the upper half of the transform mirrors the lower one and
    /// half the bins are enough.
    /// </summary>
    public const int Rows = FftSize / 2;
    /// <summary>
    /// Stands in for the logarithm of zero and marks the dark end of the colour scale.
    /// </summary>
    private const float FloorDb = -100f;

    /// <summary>Power per frequency bin (0 to half the sample rate) per column of <paramref name="hop"/> samples.</summary>
    public static float[][] Columns(ReadOnlySpan<float> s, int hop)
    {
        // A Hann window fades the block to zero at both ends; without it the cut edges would smear
        // energy across the bins.
        var window = new float[FftSize];
        for (int i = 0; i < FftSize; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / (FftSize - 1));
        var cols = new List<float[]>();
        var re = new double[FftSize];
        var im = new double[FftSize];
        // A tail shorter than a full block is dropped: at a hop of 1024, 2500 samples give blocks
        // at 0 and 1024.
        for (int start = 0; start + FftSize <= s.Length; start += hop)
        {
            for (int i = 0; i < FftSize; i++) { re[i] = s[start + i] * window[i]; im[i] = 0; }
            Fft(re, im);
            var col = new float[Rows];
            // The divisor is the power of an untapered full-scale sine. The window halves the
            // amplitude, so such a sine on a bin centre reads about 0.25, or -6 dB.
            for (int k = 0; k < Rows; k++) col[k] = (float)((re[k] * re[k] + im[k] * im[k]) / (FftSize * FftSize / 4.0));
            cols.Add(col);
        }
        return cols.ToArray();
    }

    /// <summary>
    /// The frequency (Hz) under which 99.9 % of the energy lies, and the share of the
    /// energy above 10 kHz in dB: the two figures that tell a raw square wave from a band-limited one.
    /// </summary>
    public static (float topHz, float above10kDb) Top(ReadOnlySpan<float> s)
    {
        // A hop of one block means no overlap.
        var cols = Columns(s, FftSize);
        if (cols.Length == 0) return (0, FloorDb);
        var mean = new double[Rows];
        foreach (var c in cols) for (int k = 0; k < Rows; k++) mean[k] += c[k];
        double total = mean.Sum(), high = 0, below = 0;
        float hzPerBin = AudioClip.SampleRate / (float)FftSize;
        int top = -1;
        for (int k = 0; k < Rows; k++)
        {
            below += mean[k];
            if (top < 0 && below >= total * 0.999) top = k;
            if (k * hzPerBin >= 10000) high += mean[k];
        }
        // The 1e-12 keeps the logarithm finite when nothing lies above 10 kHz; its -120 dB is then
        // raised to the floor. Silence gives 0 Hz and the floor. A share of 0.01 gives -20 dB.
        return (Math.Max(0, top) * hzPerBin, total <= 0 ? FloorDb : (float)Math.Max(FloorDb, 10 * Math.Log10(Math.Max(high / total, 1e-12))));
    }

    /// <summary>A picture: time to the right, frequency up (0 to 22 kHz, a line every 2 kHz), louder is brighter.</summary>
    public static Image Picture(ReadOnlySpan<float> s, int maxWidth = 1200)
    {
        // The hop grows with the clip so the columns fit maxWidth: 1,201,024 samples at width 1200
        // give a hop of 1001 and 1199 columns.
        int hop = Math.Max(256, (s.Length - FftSize) / maxWidth + 1);
        var cols = Columns(s, hop);
        var img = new Image(Math.Max(1, cols.Length), Rows / 2);
        for (int x = 0; x < cols.Length; x++)
            for (int y = 0; y < img.H; y++)
            {
                // Two bins share a pixel row and the louder one wins, so a narrow tone stays
                // visible.
                float p = Math.Max(cols[x][2 * y], cols[x][2 * y + 1]);
                float db = p <= 0 ? FloorDb : Math.Max(FloorDb, 10 * MathF.Log10(p));
                // Image row 0 is the top, hence the flip. Heat gets 0 at -100 dB, 0.5 at -50 dB
                // and 1 at 0 dB.
                img[x, img.H - 1 - y] = Heat((db - FloorDb) / -FloorDb);
            }
        float hzPerRow = AudioClip.SampleRate / (float)FftSize * 2;
        for (int khz = 2; khz <= 22; khz += 2)
        {
            int y = img.H - 1 - (int)(khz * 1000 / hzPerRow);
            for (int x = 0; x < img.W; x += 4) img[x, y] = new Rgba(90, 90, 90);
        }
        return img;
    }

    /// <summary>
    /// Picks two neighbouring stops and the position between them: 0.6 gives f = 2.4, so stops 2
    /// and 3 at 0.4. The cap on i keeps i + 1 inside the array when t is 1.
    /// </summary>
    private static Rgba Heat(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var stops = new[] { new Rgba(0, 0, 8), new Rgba(40, 10, 90), new Rgba(180, 30, 80), new Rgba(250, 150, 20), new Rgba(255, 255, 200) };
        float f = t * (stops.Length - 1);
        int i = Math.Min(stops.Length - 2, (int)f);
        return stops[i].Mix(stops[i + 1], f - i);
    }

    /// <summary>
    /// Transforms both arrays in place; they must have the same length, a power of two. The first
    /// loop puts entries in bit-reversed order, which the merging below relies on: for 8 entries,
    /// index 1 (001) swaps with 4 (100). The i &lt; j test stops a pair from being swapped back.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    // Entry b is written first because it needs the old value of a.
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }
}
