using Raylib_cs;

namespace Tarrowin.Desktop.Graphics;

/// <summary>The bytes raylib's objects hold, worked out from their sizes, for the native counts of the run report.</summary>
internal static class NativeSizes
{
    /// <summary>A texture's pixels, every mipmap level included.</summary>
    public static long Texture(Texture2D t)
    {
        long bytes = 0;
        int w = t.Width, h = t.Height;
        for (int level = 0; level < Math.Max(1, t.Mipmaps) && w > 0 && h > 0; level++)
        {
            bytes += Raylib.GetPixelDataSize(w, h, t.Format);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return bytes;
    }

    /// <summary>A render target: its colour texture and a 32-bit depth buffer of the same size.</summary>
    public static long RenderTarget(RenderTexture2D r) => Texture(r.Texture) + 4L * r.Depth.Width * r.Depth.Height;

    /// <summary>A sound's decoded samples (an alias shares its source's and holds none).</summary>
    public static long Sound(Sound s) => (long)s.FrameCount * s.Stream.Channels * Math.Max(1u, s.Stream.SampleSize / 8);
}
