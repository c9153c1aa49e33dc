/*
 * Checks the text ShaderSource.Read makes of a shader file, with includes replaced by the
 * neighbouring file's contents and defines added. The first two tests write tiny shaders to a
 * temporary folder: one reads whole, the others must be refused with a message naming the file.
 * The last reads the lighting shaders from the game's own content folder, so it depends on those
 * files too.
 */
using SquadTrail.Desktop;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public class ShaderSourceTests
{
    [Fact]
    public void AnIncludeBecomesTheFileBesideItAndTheDefinesFollowTheVersionLine()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("common.glsl"), "float half(float x) { return x * 0.5; }");
        File.WriteAllText(folder.File("a.fs"), "#version 330\n#ifdef FAST\nout vec4 c;\n#endif\n  #include \"common.glsl\"\nvoid main() {}\n");

        // The defines land in argument order under the #version line, which GLSL needs first. The
        // include's indentation goes, and main still starts on its own line though common.glsl has
        // no final newline.
        var text = ShaderSource.Read(folder.File("a.fs"), "FAST", "WIDE");

        Assert.Equal("#version 330\n#define FAST\n#define WIDE\n#ifdef FAST\nout vec4 c;\n#endif\nfloat half(float x) { return x * 0.5; }\nvoid main() {}\n", text);
    }

    [Theory]
    [InlineData("void main() {}\n", "a.fs: a shader's first line must be its #version")]
    [InlineData("#version 330\n#include \"missing.glsl\"\n", "a.fs, line 2: the included missing.glsl is not in")]
    [InlineData("#version 330\n\n#include \"../secret.glsl\"\n", "a.fs, line 3: an include names a file beside the shader, not '../secret.glsl'")]
    public void AShaderFileThatCannotBeReadWholeIsNamedWithWhatIsWrong(string source, string message)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a.fs"), source);

        // ThrowsAny accepts any exception derived from SystemException, so the cases may differ in
        // type; the message is what is pinned.
        var error = Assert.ThrowsAny<SystemException>(() => ShaderSource.Read(folder.File("a.fs")));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("lit.vs")]
    [InlineData("lit.fs")]
    public void TheLightingShadersVariantsReadWholeWithTheLightingPartInlined(string file)
    {
        var path = Path.Combine(GameSession.ContentRoot, "shaders", file);

        foreach (var defines in new[] { Array.Empty<string>(), ["VERTEX_LIT"] })
        {
            var text = ShaderSource.Read(path, defines);
            Assert.DoesNotContain("#include", text, StringComparison.Ordinal);
            Assert.StartsWith("#version 330\n", text, StringComparison.Ordinal);
        }
        // The per-pixel fragment shader and the per-vertex vertex shader light; the other two do not.
        Assert.Contains("vec3 shade(", ShaderSource.Read(path, file == "lit.vs" ? "VERTEX_LIT" : "PER_PIXEL"), StringComparison.Ordinal);
    }
}
