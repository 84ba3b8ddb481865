using Raylib_cs;

/// <summary>How far two screenshots of the same size differ, and a picture of where (the difference four times over).</summary>
static unsafe class PictureDiff
{
    /// <summary>A pixel counts as different when a channel is off by more than this (of 255).</summary>
    public const int Threshold = 24;

    public static (double Mean, double Differing) Compare(Image a, Image b, string diffPath)
    {
        if (a.Width != b.Width || a.Height != b.Height) throw new ArgumentException("pictures of different sizes");
        int n = a.Width * a.Height;
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        var diff = new byte[n * 4];
        long sum = 0;
        int differing = 0;
        for (int i = 0; i < n; i++)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]);
                sum += d;
                worst = Math.Max(worst, d);
                diff[i * 4 + c] = (byte)Math.Min(255, d * 4);
            }
            diff[i * 4 + 3] = 255;
            if (worst > Threshold) differing++;
        }
        fixed (byte* p = diff)
            Raylib.ExportImage(new Image { Data = p, Width = a.Width, Height = a.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, diffPath);
        return (sum / (3.0 * n), differing / (double)n);
    }
}
