/*
 * Paints an opaque grey checkerboard, blends the pictures over it row by row, shrinking large ones
 * but never enlarging small ones, and hands the pixels to PngFile.Write.
 */
namespace Tarrowin.AssetGen.Drawing;

/// <summary>All pictures on one checkered sheet, each scaled into a cell, for a quick review.</summary>
internal static class ContactSheet
{
    public static void Write(string path, IReadOnlyList<(int Width, int Height, byte[] Rgba)> pictures, int cell = 136, int columns = 8)
    {
        // Three pictures give three columns, not eight; the floor of 1 keeps the divisions below
        // valid for an empty list.
        columns = Math.Max(1, Math.Min(columns, pictures.Count));
        int rows = (pictures.Count + columns - 1) / columns;
        int w = columns * cell, h = Math.Max(1, rows) * cell;
        var sheet = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte v = ((x / 8 + y / 8) % 2 == 0) ? (byte)236 : (byte)214;
                int o = (y * w + x) * 4;
                sheet[o] = v; sheet[o + 1] = v; sheet[o + 2] = v; sheet[o + 3] = 255;
            }
        for (int i = 0; i < pictures.Count; i++)
        {
            var (pw, ph, px) = pictures[i];
            // The 8 pixels leave a margin of 4 on each side: a 256-pixel picture in a 136 cell
            // scales by 128 / 256 = 0.5.
            float scale = MathF.Min(1f, (cell - 8f) / MathF.Max(pw, ph));
            int dw = (int)(pw * scale), dh = (int)(ph * scale);
            int ox = (i % columns) * cell + (cell - dw) / 2, oy = (i / columns) * cell + (cell - dh) / 2;
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int sx = Math.Min(pw - 1, (int)(x / scale)), sy = Math.Min(ph - 1, (int)(y / scale));
                    int s = (sy * pw + sx) * 4, o = ((oy + y) * w + ox + x) * 4;
                    float a = px[s + 3] / 255f;
                    // The source is straight alpha, so it is weighted here; the sheet's own alpha
                    // stays 255.
                    for (int k = 0; k < 3; k++) sheet[o + k] = (byte)(px[s + k] * a + sheet[o + k] * (1 - a));
                }
        }
        PngFile.Write(path, w, h, sheet);
    }
}
