/*
 * Turns line points and particle centres into quads of four vertices, queued in raylib's current
 * batch. Both entry points bind one texture for the whole call, push their quads and then set
 * texture 0. Neither sets blending, depth or culling, so the caller must have that state in place
 * when the batch is drawn. Nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using Tarrowin.Engine.Rendering;
using EngineColor = Tarrowin.Engine.Rendering.Color;

namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// Lines and particles through raylib's vertex batch: lines as strips that face the camera,
/// particles as round sprites that face it. Both are blended, depth tested and do not write
/// depth, so they never hide the ground or each other.
/// </summary>
internal static class EffectDrawer
{
    public static void DrawLines(RenderRegistry registry, int cullingMask, Vector3 cameraPosition, Vector3 cameraForward, bool orthographic)
    {
        var lines = registry.Lines;
        if (lines.Count == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!line.LineVisible || !RenderRegistry.IsDrawn(line.SceneObject, cullingMask)) continue;
            var points = line.LinePoints;
            if (points.Length < 2) continue;
            var c = ToBytes(line.LineColor);
            // A width of zero or less still draws, as a strip 0.001 wide.
            float half = MathF.Max(line.LineWidth, 0.001f) * 0.5f;
            // Each pair of neighbouring points makes its own quad, with no joint between them:
            // three points give two quads.
            for (int i = 0; i + 1 < points.Length; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                var along = b - a;
                if (along.LengthSquared() < 1e-12f) continue;
                // Orthographic view rays are parallel, so one direction serves every segment; in
                // perspective it runs from the segment's midpoint to the camera.
                var toEye = orthographic ? -cameraForward : cameraPosition - (a + b) * 0.5f;
                var side = Vector3.Cross(along, toEye);
                // A segment pointing straight at the eye has no sideways direction, and
                // normalising a zero vector would give NaN corners.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                // Asked before Begin, so that a full batch is drawn between quads and not in the
                // middle of one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The quad's edge equals Size only if right and up have unit length.
    /// </summary>
    public static void DrawParticles(ReadOnlySpan<ParticleSprite> particles, uint roundTexture, Vector3 right, Vector3 up)
    {
        if (particles.Length == 0) return;
        Rlgl.SetTexture(roundTexture);
        foreach (ref readonly var particle in particles)
        {
            var p = particle.Centre;
            float h = particle.Size * 0.5f;
            var c = ToBytes(particle.Color);
            var r = right * h;
            var u = up * h;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 1); Corner(p - r - u);
            Rlgl.TexCoord2f(1, 1); Corner(p + r - u);
            Rlgl.TexCoord2f(1, 0); Corner(p + r + u);
            Rlgl.TexCoord2f(0, 0); Corner(p - r + u);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Adding 0.5 rounds to nearest (0.5 gives 128), and clamping before the cast keeps 1.2 at 255.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) ToBytes(EngineColor c) =>
        ((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
         (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
