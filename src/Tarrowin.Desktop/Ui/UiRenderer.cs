using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Ui;

/// <summary>Draws the UI canvases over the 3D view, in sorting order.</summary>
public sealed class UiRenderer
{
    public void Draw(World world)
    {
    }
}
