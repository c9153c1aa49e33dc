using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>The project's lighting shader (content/shaders/lit.*) and the material that draws with it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly int _emission, _glossiness, _lightDirection, _lightColor, _skyAmbient, _groundAmbient, _viewPosition, _hazeColor, _hazeRange;

    public LitShader(string shaderFolder)
    {
        _shader = Raylib.LoadShader(Path.Combine(shaderFolder, "lit.vs"), Path.Combine(shaderFolder, "lit.fs"));
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException($"The lighting shader in {shaderFolder} did not compile.");
        _emission = Raylib.GetShaderLocation(_shader, "emission");
        _glossiness = Raylib.GetShaderLocation(_shader, "glossiness");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _hazeColor = Raylib.GetShaderLocation(_shader, "hazeColor");
        _hazeRange = Raylib.GetShaderLocation(_shader, "hazeRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Sets what every shape of the frame shares: the sun, the sky light, the eye and the haze.</summary>
    public void BeginFrame(DirectionalLight? light, Vector3 lightDirectionWorld, Vector3 eyeWorld, Platform.Color haze, float hazeStart, float hazeEnd)
    {
        var lightColor = light is null ? new Vector3(1f, 0.97f, 0.9f) : RaylibMath.Rgb(light.Color) * light.Intensity;
        var ambient = light is null ? new Vector3(0.55f, 0.6f, 0.72f) : RaylibMath.Rgb(light.AmbientColor);
        Set(_lightDirection, Vector3.Normalize(RaylibMath.ToView(lightDirectionWorld)));
        Set(_lightColor, lightColor);
        Set(_skyAmbient, ambient);
        Set(_groundAmbient, ambient * new Vector3(0.75f, 0.68f, 0.6f));
        Set(_viewPosition, RaylibMath.ToView(eyeWorld));
        Set(_hazeColor, RaylibMath.Rgb(haze));
        var range = new Vector2(hazeStart, hazeEnd);
        Raylib.SetShaderValue(_shader, _hazeRange, &range, ShaderUniformDataType.Vec2);
    }

    public void Draw(Mesh mesh, in MeshDraw item, Matrix4x4 viewMatrix)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibMath.ToRaylib(item.Color);
        Set(_emission, RaylibMath.Rgb(item.Emission));
        float gloss = item.Glossiness;
        Raylib.SetShaderValue(_shader, _glossiness, &gloss, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, _material, viewMatrix);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
