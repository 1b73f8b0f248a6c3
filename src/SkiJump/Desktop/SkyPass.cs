using System.Numerics;
using Raylib_cs;
using SkiJump.Platform;
using PColor = SkiJump.Platform.Color;

namespace SkiJump.Desktop;

/// <summary>The sky: a gradient from the ground's haze through the horizon to the zenith, worked out per pixel
/// from the ray through it, so it has no seams and follows any head roll.</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locFwd, _locRight, _locUp, _locHorizon, _locZenith, _locGround;

    public SkyPass(Shader shader)
    {
        _shader = shader;
        _locFwd = Raylib.GetShaderLocation(shader, "camForward");
        _locRight = Raylib.GetShaderLocation(shader, "camRight");
        _locUp = Raylib.GetShaderLocation(shader, "camUp");
        _locHorizon = Raylib.GetShaderLocation(shader, "horizon");
        _locZenith = Raylib.GetShaderLocation(shader, "zenith");
        _locGround = Raylib.GetShaderLocation(shader, "ground");
    }

    /// <summary>Fills what the opaque meshes left of the current viewport (depth still cleared) for a camera looking
    /// along <paramref name="fwd"/> with a vertical field of view of <paramref name="fovY"/> degrees; the colours
    /// come from the fog and the camera's background.</summary>
    public void Draw(Vector3 fwd, Vector3 right, Vector3 up, float fovY, float aspect, PColor fog, PColor background)
    {
        // A clip-space quad on the far plane: the depth test (less or equal) passes only where nothing was drawn.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        float ty = MathF.Tan(fovY * MathX.Deg2Rad / 2), tx = ty * aspect;
        SetVec3(_locFwd, fwd);
        SetVec3(_locRight, right * tx);
        SetVec3(_locUp, up * ty);
        SetVec3(_locHorizon, Vector3.Lerp(ToVec(fog), ToVec(background), 0.25f));
        SetVec3(_locZenith, new Vector3(background.R * 0.55f, background.G * 0.68f, background.B * 0.95f));
        SetVec3(_locGround, new Vector3(fog.R * 0.9f, fog.G * 0.9f, fog.B * 0.9f));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex2f(-1, 1); Rlgl.Vertex2f(-1, -1); Rlgl.Vertex2f(1, -1); Rlgl.Vertex2f(1, 1);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    private static Vector3 ToVec(PColor c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
