namespace Tarrowin.AssetGen.Drawing;

/// <summary>
/// A shape given by a coverage grid (glyphs, for instance). Its distance field is computed once with
/// an exact Euclidean distance transform, so masks grow into outlines and blur into shadows like
/// every other shape.
/// </summary>
internal sealed class MaskShape : Shape
{
    private readonly float[] _sdf;   // signed distance in cells
    private readonly int _cols, _rows;
    private readonly float _x0, _y0, _cell;

    /// <param name="coverage">cols × rows values 0..1, row by row.</param>
    /// <param name="x0">design x of the left edge of cell 0.</param>
    /// <param name="cell">design units per cell.</param>
    public MaskShape(float[] coverage, int cols, int rows, float x0, float y0, float cell)
    {
        _cols = cols;
        _rows = rows;
        _x0 = x0;
        _y0 = y0;
        _cell = cell;
        var toInside = DistanceTransform(coverage, cols, rows, inside: true);
        var toOutside = DistanceTransform(coverage, cols, rows, inside: false);
        _sdf = new float[cols * rows];
        for (int i = 0; i < _sdf.Length; i++)
        {
            float c = coverage[i];
            float d = c >= 0.5f ? -(MathF.Sqrt(toOutside[i]) - 0.5f) : MathF.Sqrt(toInside[i]) - 0.5f;
            if (c > 0f && c < 1f && MathF.Abs(0.5f - c) < MathF.Abs(d)) d = 0.5f - c;
            _sdf[i] = d;
        }
    }

    public override Box Bounds => new(_x0, _y0, _x0 + _cols * _cell, _y0 + _rows * _cell);

    public override float Distance(float x, float y)
    {
        float gx = (x - _x0) / _cell - 0.5f, gy = (y - _y0) / _cell - 0.5f;
        float cx = Math.Clamp(gx, 0, _cols - 1), cy = Math.Clamp(gy, 0, _rows - 1);
        int ix = Math.Min((int)cx, _cols - 2), iy = Math.Min((int)cy, _rows - 2);
        float fx = cx - ix, fy = cy - iy;
        float a = _sdf[iy * _cols + ix], b = _sdf[iy * _cols + ix + 1];
        float c = _sdf[(iy + 1) * _cols + ix], d = _sdf[(iy + 1) * _cols + ix + 1];
        float inside = (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
        // Beyond the grid: add the distance to it (the grid is padded, so this is only a fallback).
        float ox = gx - cx, oy = gy - cy;
        return (inside + MathF.Sqrt(ox * ox + oy * oy)) * _cell;
    }

    /// <summary>Squared distance (in cells) from each cell to the nearest cell that is inside (or outside).</summary>
    private static float[] DistanceTransform(float[] coverage, int cols, int rows, bool inside)
    {
        const float Far = 1e20f;
        var grid = new float[cols * rows];
        for (int i = 0; i < grid.Length; i++) grid[i] = (coverage[i] >= 0.5f) == inside ? 0f : Far;
        int n = Math.Max(cols, rows);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < cols; x++)
        {
            for (int y = 0; y < rows; y++) f[y] = grid[y * cols + x];
            Transform1D(f, rows, d, v, z);
            for (int y = 0; y < rows; y++) grid[y * cols + x] = d[y];
        }
        for (int y = 0; y < rows; y++)
        {
            Array.Copy(grid, y * cols, f, 0, cols);
            Transform1D(f, cols, d, v, z);
            Array.Copy(d, 0, grid, y * cols, cols);
        }
        return grid;
    }

    // The lower envelope of parabolas (Felzenszwalb and Huttenlocher).
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            d[q] = (q - v[k]) * (q - v[k]) + f[v[k]];
        }
    }
}
