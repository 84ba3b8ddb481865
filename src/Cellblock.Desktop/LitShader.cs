using System.Numerics;
using Cellblock.Engine;
using Raylib_cs;
using Material = Cellblock.Engine.Material;

namespace Cellblock.Desktop;

/// <summary>The world's lit GLSL 330 shader (plain or instanced) with its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    const string VertexPlain = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * texScale;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // For instanced draws raylib passes view * projection as mvp and each copy's model matrix as an attribute.
    const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord * texScale;
            // Inverse-transpose of rotation * scale without inverse(): divide by each axis' squared scale.
            mat3 m = mat3(instanceTransform);
            vec3 invScale2 = 1.0 / max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            fragNormal = m * (vertexNormal * invScale2);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform int unlit;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        uniform vec3 eyePos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int depthOnly;
        uniform int shadowsOn;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;
        float sunShadow(vec3 n)
        {
            vec4 lp = lightVP * vec4(fragPos, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            // Outside the light's box nothing is known: leave it lit.
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = max(0.004 * (1.0 - dot(n, -sunDir)), 0.0008);
            float hidden = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    hidden += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
            return hidden / 9.0;
        }
        void main()
        {
            if (depthOnly == 1) { finalColor = vec4(1.0); return; }
            vec4 albedo = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float sun = max(dot(n, -sunDir), 0.0);
                if (shadowsOn == 1 && sun > 0.0) sun *= 1.0 - 0.85 * sunShadow(n);
                light += sunColor * sun;
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPosRange[i].xyz - fragPos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * (att * att) * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                rgb *= light;
            }
            rgb += emission;
            if (fogOn == 1)
            {
                float f = clamp((length(fragPos - eyePos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    readonly int _texScale, _sunDir, _sunColor, _ambientSky, _ambientGround, _emission, _unlit;
    readonly int _pointCount, _pointPosRange, _pointColor, _eyePos, _fogOn, _fogColor, _fogRange;
    readonly int _depthOnly, _shadowsOn, _lightVP, _shadowMap, _shadowTexel;
    /// <summary>Texture unit the shadow map stays bound to; material maps use the low units.</summary>
    public const int ShadowSlot = 10;
    Material? _lastMaterial;

    public Shader Shader { get; }
    public bool Valid { get; }
    public bool Instanced { get; }

    LitShader(Shader shader, bool instanced)
    {
        Shader = shader;
        Instanced = instanced;
        Valid = Raylib.IsShaderValid(shader);
        if (!Valid) return;
        unsafe
        {
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        _texScale = Loc("texScale"); _sunDir = Loc("sunDir"); _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky"); _ambientGround = Loc("ambientGround"); _emission = Loc("emission"); _unlit = Loc("unlit");
        _pointCount = Loc("pointCount"); _pointPosRange = Loc("pointPosRange"); _pointColor = Loc("pointColor");
        _eyePos = Loc("eyePos"); _fogOn = Loc("fogOn"); _fogColor = Loc("fogColor"); _fogRange = Loc("fogRange");
        _depthOnly = Loc("depthOnly"); _shadowsOn = Loc("shadowsOn"); _lightVP = Loc("lightVP"); _shadowMap = Loc("shadowMap"); _shadowTexel = Loc("shadowTexel");
    }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public static LitShader Load(bool instanced) =>
        new(Raylib.LoadShaderFromMemory(instanced ? VertexInstanced : VertexPlain, Fragment), instanced);

    public void SetFrame(FrameLighting l)
    {
        if (!Valid) return;
        _lastMaterial = null;
        Set(_sunDir, l.SunDirection);
        Set(_sunColor, l.SunColor);
        Set(_ambientSky, l.AmbientSky);
        Set(_ambientGround, l.AmbientGround);
        Raylib.SetShaderValue(Shader, _pointCount, l.PointCount, ShaderUniformDataType.Int);
        if (l.PointCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _pointPosRange, l.PointPosRange, ShaderUniformDataType.Vec4, MaxPointLights);
            Raylib.SetShaderValueV(Shader, _pointColor, l.PointColor, ShaderUniformDataType.Vec3, MaxPointLights);
        }
        Set(_eyePos, l.Eye);
        Raylib.SetShaderValue(Shader, _fogOn, l.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Set(_fogColor, l.FogColor);
        Raylib.SetShaderValue(Shader, _fogRange, l.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _shadowsOn, l.Shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (l.Shadows)
        {
            Raylib.SetShaderValueMatrix(Shader, _lightVP, RaylibConvert.ToRaylib(l.LightViewProjection));
            Raylib.SetShaderValue(Shader, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, _shadowTexel, l.ShadowTexel, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Depth-only drawing for the shadow pass: the fragment stage does nothing.</summary>
    public void SetDepthOnly(bool on)
    {
        if (Valid) Raylib.SetShaderValue(Shader, _depthOnly, on ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void SetMaterial(Material m)
    {
        if (!Valid || ReferenceEquals(m, _lastMaterial)) return;
        _lastMaterial = m;
        Raylib.SetShaderValue(Shader, _texScale, m.textureScale, ShaderUniformDataType.Vec2);
        Set(_emission, RaylibConvert.Rgb(m.emission));
        Raylib.SetShaderValue(Shader, _unlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
