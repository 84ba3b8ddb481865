namespace Cellblock.Desktop;

/// <summary>
/// Nothing but a texture fetch: for copying pictures (the interface's, the render-scale target) onto the screen. Software
/// GL runs it on its fast linear path, which a vertex colour or any arithmetic on the fetch (raylib's default shader
/// multiplies by both) takes it off.
/// </summary>
internal sealed class FetchShader() : SourceShader(Vertex, Fragment)
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;
}
