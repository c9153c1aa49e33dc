using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// The project's lighting shader (content/shaders/lit.*, shade.glsl) and the materials that draw with
/// it. Shapes are drawn in instanced batches: one draw per shape and surface (emission, gloss), each
/// instance's colour packed into its matrix, because a draw call per limb is what a software GL
/// chokes on. Two variants of it: lit per pixel, and lit at the corners (<c>VERTEX_LIT</c>) for
/// shapes a few pixels across, whose pixels then only blend the corners' colours.
/// Instance matrices are in the world's frame, not mirrored; the shader mirrors x when asked to.
/// </summary>
public sealed class LitShader : IDisposable
{
    private readonly LitProgram _perPixel;
    private readonly LitProgram _perVertex;

    /// <param name="shaderFolder">content/shaders</param>
    /// <param name="mirrorX">True for the game's left-handed world (x is mirrored into raylib's view); false for raylib's own frame.</param>
    public LitShader(string shaderFolder, bool mirrorX)
    {
        _perPixel = new LitProgram(shaderFolder, mirrorX);
        try
        {
            _perVertex = new LitProgram(shaderFolder, mirrorX, "VERTEX_LIT");
        }
        catch
        {
            _perPixel.Dispose();
            throw;
        }
    }

    /// <summary>Sets what every shape of the frame shares: the sun, the sky light, the eye and the haze.</summary>
    public void BeginFrame(DirectionalLight? light, Vector3 lightDirectionWorld, Vector3 eyeWorld, Platform.Color haze, float hazeStart, float hazeEnd)
    {
        _perPixel.BeginFrame(light, lightDirectionWorld, eyeWorld, haze, hazeStart, hazeEnd);
        _perVertex.BeginFrame(light, lightDirectionWorld, eyeWorld, haze, hazeStart, hazeEnd);
    }

    /// <summary>
    /// Draws every instance of one batch; each matrix already carries its colour (see <see cref="PackColor"/>).
    /// <paramref name="cappedTube"/>: the mesh is a tube with round caps (<see cref="MeshBuilder.CappedTube"/>);
    /// <paramref name="litAtCorners"/>: lit per vertex, for shapes a few pixels across.
    /// </summary>
    public void DrawBatch(Mesh mesh, ReadOnlySpan<Matrix4x4> instances, Platform.Color emission, float glossiness, bool cappedTube = false, bool litAtCorners = false) =>
        (litAtCorners ? _perVertex : _perPixel).DrawBatch(mesh, instances, emission, glossiness, cappedTube);

    /// <summary>Puts a colour into the spare row of a raylib-ordered (transposed) affine matrix, where the vertex shader takes it out.</summary>
    public static Matrix4x4 PackColor(Matrix4x4 instance, Platform.Color color)
    {
        instance.M41 = color.R;
        instance.M42 = color.G;
        instance.M43 = color.B;
        instance.M44 = color.A;
        return instance;
    }

    public void Dispose()
    {
        _perPixel.Dispose();
        _perVertex.Dispose();
    }
}

/// <summary>One compiled variant of the lighting shader, with its uniforms' places and the material that draws with it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly bool _mirrorX;
    private readonly int _emission, _glossiness, _cappedTube, _lightDirection, _lightColor, _skyAmbient, _groundAmbient, _viewPosition, _hazeColor, _hazeRange;

    public LitProgram(string shaderFolder, bool mirrorX, params ReadOnlySpan<string> defines)
    {
        var vertex = ShaderSource.Read(Path.Combine(shaderFolder, "lit.vs"), defines);
        var fragment = ShaderSource.Read(Path.Combine(shaderFolder, "lit.fs"), defines);
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        string variant = defines.IsEmpty ? "" : $" ({string.Join(", ", defines.ToArray())})";
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException($"The lighting shader{variant} in {shaderFolder} did not compile.");
        _emission = Raylib.GetShaderLocation(_shader, "emission");
        _glossiness = Raylib.GetShaderLocation(_shader, "glossiness");
        _cappedTube = Raylib.GetShaderLocation(_shader, "cappedTube");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _hazeColor = Raylib.GetShaderLocation(_shader, "hazeColor");
        _hazeRange = Raylib.GetShaderLocation(_shader, "hazeRange");
        _mirrorX = mirrorX;
        float mirror = mirrorX ? -1f : 1f;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "mirrorX"), &mirror, ShaderUniformDataType.Float);
        // The instance matrices arrive as a vertex attribute; raylib looks for it at the model slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void BeginFrame(DirectionalLight? light, Vector3 lightDirectionWorld, Vector3 eyeWorld, Platform.Color haze, float hazeStart, float hazeEnd)
    {
        var lightColor = light is null ? new Vector3(1f, 0.97f, 0.9f) : RaylibMath.Rgb(light.Color) * light.Intensity;
        var ambient = light is null ? new Vector3(0.55f, 0.6f, 0.72f) : RaylibMath.Rgb(light.AmbientColor);
        Set(_lightDirection, Vector3.Normalize(ToFrame(lightDirectionWorld)));
        Set(_lightColor, lightColor);
        Set(_skyAmbient, ambient);
        Set(_groundAmbient, ambient * new Vector3(0.75f, 0.68f, 0.6f));
        Set(_viewPosition, ToFrame(eyeWorld));
        Set(_hazeColor, RaylibMath.Rgb(haze));
        var range = new Vector2(hazeStart, hazeEnd);
        Raylib.SetShaderValue(_shader, _hazeRange, &range, ShaderUniformDataType.Vec2);
    }

    public void DrawBatch(Mesh mesh, ReadOnlySpan<Matrix4x4> instances, Platform.Color emission, float glossiness, bool cappedTube)
    {
        if (instances.IsEmpty) return;
        Set(_emission, RaylibMath.Rgb(emission));
        Raylib.SetShaderValue(_shader, _glossiness, &glossiness, ShaderUniformDataType.Float);
        float capped = cappedTube ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _cappedTube, &capped, ShaderUniformDataType.Float);
        fixed (Matrix4x4* first = instances) Raylib.DrawMeshInstanced(mesh, _material, first, instances.Length);
    }

    private Vector3 ToFrame(Vector3 world) => _mirrorX ? RaylibMath.ToView(world) : world;

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
