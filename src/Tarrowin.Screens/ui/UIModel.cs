using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A 3D model rendered into a texture for a screen to show as a picture: a camera far outside
/// every map that sees only the "UI" layer draws into a temporary 512 × 512 texture. The screen
/// puts the model's mesh on the "UI" layer, shows <see cref="RenderTexture"/> in a raw image
/// and calls <see cref="Destory"/> when done.
/// </summary>
public sealed class UIModel
{
    public Camera? Camera;
    public RenderTexture? RenderTexture;
    private readonly Vector3 m_cameraPosition = new(10000, 0, 0);
    private readonly Vector3 m_modelOffset = new(0, -0.7f, 2);
    private readonly Vector3 m_modelRatation = new(0, 180, 0);

    public static UIModel LoadModel(SceneObject go)
    {
        var model = new UIModel();
        model.SetPos(go);
        model.SetCamera();
        return model;
    }

    public void SetPos(SceneObject go)
    {
        go.Transform.Position = m_cameraPosition + m_modelOffset;
        go.Transform.LocalEulerAngles = m_modelRatation;
    }

    public void SetCamera()
    {
        var world = World.Current;
        var obj = new SceneObject("Camera_UIModel");
        obj.Transform.Position = m_cameraPosition;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.75f;
        camera.ClearColor = Color.Clear;
        camera.CullingMask = 1 << Layers.NameToLayer("UI");
        camera.FarClip = 10f;
        RenderTexture = world.GetService<RenderTextureStore>().GetTemporary(512, 512, 32);
        camera.TargetTexture = RenderTexture.Name;
        Camera = camera;
    }

    public void Destory()
    {
        var world = Camera?.World ?? World.Current;
        if (Camera != null && Camera.IsAlive()) world.Destroy(Camera.SceneObject);
        if (RenderTexture != null) world.GetService<RenderTextureStore>().Release(RenderTexture);
        Camera = null;
        RenderTexture = null;
    }
}
