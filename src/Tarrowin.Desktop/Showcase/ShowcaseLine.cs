/*
 * Recomputes a closed ring of world-space points in LateUpdate, after the frame's Update moves,
 * and exposes it through ILineDrawable while registered with the world's RenderRegistry. Awake
 * fixes the point count; radius, wave, width and colour can change at any time.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Showcase;

/// <summary>A line for the gallery: a ring around its object, drawn a little above the ground, with a travelling wave.</summary>
public sealed class ShowcaseLine : Behaviour, ILineDrawable
{
    [FieldInfo("Radius of the ring in metres.")]
    public float Radius = 1.5f;

    [FieldInfo("Points on the ring.")]
    public int Points = 48;

    [FieldInfo("Strip width in metres.")]
    public float Width = 0.08f;

    [FieldInfo("Line colour.")]
    public Color Color = new(1f, 0.45f, 0.2f);

    [FieldInfo("Height of the wave in metres.")]
    public float Wave = 0.15f;

    private Vector3[] _points = [];

    public bool LineVisible => Enabled;
    public ReadOnlySpan<Vector3> LinePoints => _points;
    public float LineWidth => Width;
    public Color LineColor => Color;

    /// <summary>
    /// The extra entry repeats the first point to close the ring, so 48 points take 49 entries. The
    /// minimum of 3 also keeps the divisor in LateUpdate above zero.
    /// </summary>
    protected override void Awake() => _points = new Vector3[Math.Max(Points, 3) + 1];
    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);

    protected override void LateUpdate()
    {
        var centre = Transform.Position;
        float t = World.Time.TimeSinceStart;
        int n = _points.Length - 1;
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            // Three whole waves fit the circle, so the height matches where the ends meet.
            float y = Wave * MathF.Sin(3 * a - 2.5f * t);
            _points[i] = centre + new Vector3(MathF.Cos(a) * Radius, y, MathF.Sin(a) * Radius);
        }
    }
}
