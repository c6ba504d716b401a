using System.Numerics;
using Raylib_cs;
using Tarrowin.Desktop.Graphics;
using Tarrowin.Engine.Scene;
using EngineColor = Tarrowin.Engine.Rendering.Color;

namespace Tarrowin.Desktop.Showcase;

/// <summary>
/// Shows a render texture in a framed corner of the screen, over the 3D view: the gallery's
/// stand-in for the UI's preview of a model (the UI draws its own previews).
/// </summary>
public sealed class ShowcasePreviewInset : Behaviour
{
    private static readonly List<ShowcasePreviewInset> Shown = [];

    [FieldInfo("The render texture to show (a camera's TargetTexture).")]
    public string Texture = "";

    [FieldInfo("Left, top, width and height as fractions of the screen, from the top left.")]
    public Vector4 Area = new(0.66f, 0.02f, 0.32f, 0.18f);

    [FieldInfo("Colour of the frame.")]
    public EngineColor Frame = EngineColor.White;

    protected override void OnEnable() => Shown.Add(this);
    protected override void OnDisable() => Shown.Remove(this);

    /// <summary>Draws every inset of this world; called between the 3D view and the UI.</summary>
    internal static void DrawAll(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        for (int i = 0; i < Shown.Count; i++)
        {
            var inset = Shown[i];
            if (inset.World != world || !RenderTargets.TryGet(inset.Texture, out var texture)) continue;
            var a = inset.Area;
            var dest = new Rectangle(a.X * w, a.Y * h, a.Z * w, a.W * h);
            var frame = new Rectangle(dest.X - 4, dest.Y - 4, dest.Width + 8, dest.Height + 8);
            Raylib.DrawRectangleRounded(frame, 0.12f, 8, SceneRenderer.ToRl(inset.Frame));
            // Keep the picture's own aspect: crop the texture to the frame's shape, flipped upright.
            float aspect = dest.Width / dest.Height;
            float sw = texture.Width, sh = texture.Width / aspect;
            if (sh > texture.Height) { sh = texture.Height; sw = sh * aspect; }
            var source = new Rectangle((texture.Width - sw) / 2, (texture.Height - sh) / 2, sw, -sh);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
    }
}
