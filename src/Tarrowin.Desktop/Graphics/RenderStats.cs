namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// What the window draws, counted as it goes: the scene's mesh draw calls and their triangles
/// (every camera, shadows and silhouettes included), and the UI's draw commands (quads, rounded
/// panels, text runs and triangle lists, which raylib's batch merges into few draws). The
/// backend adds each frame's counts up for the run report.
/// </summary>
public static class RenderStats
{
    public static int MeshDrawCalls;
    public static long MeshTriangles;
    public static int UiCommands;
    /// <summary>Clock ticks spent putting changed batches' vertices into world space and uploading them.</summary>
    public static long UploadTicks;

    public static void BeginFrame()
    {
        MeshDrawCalls = 0;
        MeshTriangles = 0;
        UiCommands = 0;
        UploadTicks = 0;
    }
}
