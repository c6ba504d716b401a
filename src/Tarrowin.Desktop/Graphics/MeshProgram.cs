/*
 * Compiles a vertex and fragment shader pair into one GPU program and feeds it the camera and
 * light values of a view. The constructor looks up the uniform locations once; after that a caller
 * fills a FrameUniforms, calls Begin, draws its meshes and calls End. SceneRenderer keeps a
 * program bound across consecutive batches and ends it before beginning another.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarrowin.Desktop.Graphics;

/// <summary>What every mesh shader reads besides the instances: the camera and the sun.</summary>
internal struct FrameUniforms
{
    public Matrix4x4 ViewProjection;
    /// <summary>
    /// Points towards the sun; the toon shaders dot it with the normal without normalizing it, so
    /// their light bands assume unit length.
    /// </summary>
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    /// <summary>
    /// Chooses the toon shaders' direction to the eye: -CameraForward for every vertex when true,
    /// otherwise from the vertex to CameraPosition.
    /// </summary>
    public bool Orthographic;
}

/// <summary>A compiled mesh shader and the places of its uniforms.</summary>
internal sealed unsafe class MeshProgram : IDisposable
{
    private readonly Shader _shader;
    /// <summary>
    /// A location is -1 when the linked shader has no such active uniform, as with the light values
    /// in the unlit shader.
    /// </summary>
    private readonly int _viewProjection, _lightDirection, _lightColor, _ambient, _cameraPosition, _cameraForward, _orthographic, _texture;

    public MeshProgram(string name, string vertex, string fragment)
    {
        // Raylib falls back to its default shader when compiling fails, so testing for id 0 alone
        // would miss that.
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader does not compile on this graphics driver (OpenGL 3.3 is needed)");
        _viewProjection = Raylib.GetShaderLocation(_shader, "uViewProjection");
        _lightDirection = Raylib.GetShaderLocation(_shader, "uLightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "uLightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "uAmbient");
        _cameraPosition = Raylib.GetShaderLocation(_shader, "uCameraPosition");
        _cameraForward = Raylib.GetShaderLocation(_shader, "uCameraForward");
        _orthographic = Raylib.GetShaderLocation(_shader, "uOrthographic");
        _texture = Raylib.GetShaderLocation(_shader, "uTexture");
    }

    /// <summary>Binds the shader and sets its uniforms; a texture id of 0 binds none.</summary>
    public void Begin(in FrameUniforms u, uint texture = 0)
    {
        // Must come first: uniforms are written to the program currently bound.
        Rlgl.EnableShader(_shader.Id);
        // The library uploads its matrices column by column from the transposed layout.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(u.ViewProjection));
        Vec3(_lightDirection, u.LightDirection);
        Vec3(_lightColor, u.LightColor);
        Vec3(_ambient, u.Ambient);
        Vec3(_cameraPosition, u.CameraPosition);
        Vec3(_cameraForward, u.CameraForward);
        if (_orthographic >= 0)
        {
            // The shaders declare this flag as a float and compare it with 0.5.
            float ortho = u.Orthographic ? 1f : 0f;
            Rlgl.SetUniform(_orthographic, &ortho, (int)ShaderUniformDataType.Float, 1);
        }
        if (texture != 0 && _texture >= 0)
        {
            // A sampler uniform takes the texture slot's index, not the texture's id.
            int slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Vec3(int location, Vector3 value)
    {
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
