namespace Cellblock.Desktop;

/// <summary>
/// Vertex colour only, no texture fetch: for large plain fills (interface panels, the sky). Under software GL a
/// full-screen fill through it costs about half what raylib's default textured shader does, and an opaque one
/// drawn with blending off about a fifth.
/// </summary>
internal sealed class FlatShader() : SourceShader(Vertex, Fragment)
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
}
