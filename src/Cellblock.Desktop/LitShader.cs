using System.Numerics;
using Raylib_cs;
using Material = Cellblock.Engine.Rendering.Material;

namespace Cellblock.Desktop;

/// <summary>One variant of the world's lit GLSL 330 shader (plain or instanced) with its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    /// <summary>Variants: sun and ambient only (lit per vertex), with point lights, with sun shadows, both, and depth only.</summary>
    public const int Plain = 0, PointLights = 1, Shadows = 2, DepthOnly = 4, VariantCount = 5;

    // Sun, ambient and fog are worked out per vertex: on flat faces that is exact, on round ones it is
    // close, and llvmpipe pays per pixel for everything left in the fragment shader. Only point lights and
    // shadows, which vary across a wall, stay per pixel.
    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec2 texScale;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int unlit;
        uniform vec3 eyePos;
        uniform int fogOn;
        uniform vec2 fogRange;
        out vec2 fragUV;
        out vec4 fragTint;
        out float fragFog;
        #if defined(POINTS) || defined(PIXEL_LIT)
        out vec3 fragNormal;
        #endif
        #ifdef POINTS
        out vec3 fragPos;
        out vec3 fragBase;
        #endif
        #ifdef SHADOWS
        out vec3 fragWorld;
        #endif
        #if defined(SHADOWS) && !defined(PIXEL_LIT)
        out vec4 fragSunTint;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse-transpose of rotation * scale without inverse(): divide by each axis' squared scale.
            mat3 m = mat3(instanceTransform);
            vec3 invScale2 = 1.0 / max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            vec3 n = normalize(m * (vertexNormal * invScale2));
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragUV = vertexTexCoord * texScale;
            vec4 base = colDiffuse * vertexColor;
        #ifdef SHADOWS
            fragWorld = world.xyz;
        #endif
        #if defined(POINTS) || defined(PIXEL_LIT)
            fragNormal = n;
        #endif
        #ifdef PIXEL_LIT
            fragTint = base;
        #else
            float sun = max(dot(n, -sunDir), 0.0);
            vec3 light = unlit == 1 ? vec3(1.0) : mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #ifdef SHADOWS
            fragSunTint = vec4(unlit == 1 ? vec3(0.0) : base.rgb * sunColor * sun, max(0.004 * (1.0 - sun), 0.0008));
        #else
            if (unlit == 0) light += sunColor * sun;
        #endif
            fragTint = vec4(base.rgb * light, base.a);
        #endif
        #ifdef POINTS
            fragPos = world.xyz;
            fragBase = unlit == 1 ? vec3(0.0) : base.rgb;
        #endif
            fragFog = fogOn == 1 ? (length(world.xyz - eyePos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001) : 0.0;
        }
        """;

    const string Fragment = """
        in vec2 fragUV;
        in vec4 fragTint;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec4 worldDim;
        out vec4 finalColor;
        #if defined(POINTS) || defined(PIXEL_LIT)
        in vec3 fragNormal;
        #endif
        #ifdef PIXEL_LIT
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int unlit;
        #endif
        #ifdef POINTS
        in vec3 fragPos;
        in vec3 fragBase;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        #endif
        #if defined(SHADOWS) && !defined(PIXEL_LIT)
        in vec4 fragSunTint;
        #endif
        #ifdef SHADOWS
        in vec3 fragWorld;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        float sunShadow(float bias)
        {
            vec4 lp = lightVP * vec4(fragWorld, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            // Outside the light's box nothing is known: leave it lit.
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float hidden = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    hidden += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
            return hidden / 9.0;
        }
        #endif
        void main()
        {
        #ifdef DEPTH_ONLY
            finalColor = vec4(1.0);
        #else
            vec4 tex = texture(texture0, fragUV);
        #if defined(POINTS) || defined(PIXEL_LIT)
            vec3 n = normalize(fragNormal);
        #endif
        #ifdef PIXEL_LIT
            float sun = unlit == 1 ? 0.0 : max(dot(n, -sunDir), 0.0);
            vec3 light = unlit == 1 ? vec3(1.0) : mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #ifdef SHADOWS
            sun *= 1.0 - 0.85 * sunShadow(max(0.004 * (1.0 - sun), 0.0008));
        #endif
            vec3 tint = fragTint.rgb * (light + sunColor * sun);
        #else
            vec3 tint = fragTint.rgb;
        #ifdef SHADOWS
            tint += fragSunTint.rgb * (1.0 - 0.85 * sunShadow(fragSunTint.a));
        #endif
        #endif
        #ifdef POINTS
            vec3 points = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPosRange[i].xyz - fragPos;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                points += pointColor[i] * (att * att) * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            tint += fragBase * points;
        #endif
            vec3 rgb = mix(tex.rgb * tint + emission, fogColor, clamp(fragFog, 0.0, 1.0));
            // The interface's see-through full-screen backdrop (colour times opacity, opacity), mixed in here instead of
            // blended over the whole screen; clamped first, as the framebuffer would have been.
            finalColor = vec4(clamp(rgb, 0.0, 1.0) * (1.0 - worldDim.a) + worldDim.rgb, tex.a * fragTint.a);
        #endif
        }
        """;

    static string Header(int variant, bool instanced, bool pixelLit) =>
        // Instanced and merged meshes are many vertices over few pixels, and llvmpipe shades vertices on one thread: light those per pixel.
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (instanced || pixelLit ? "#define PIXEL_LIT\n" : "") +
        ((variant & DepthOnly) != 0 ? "#define DEPTH_ONLY\n" : "") +
        ((variant & PointLights) != 0 ? "#define POINTS\n" : "") +
        ((variant & Shadows) != 0 ? "#define SHADOWS\n" : "");

    readonly int _texScale, _sunDir, _sunColor, _ambientSky, _ambientGround, _emission, _unlit;
    readonly int _pointCount, _pointPosRange, _pointColor, _eyePos, _fogOn, _fogColor, _fogRange;
    readonly int _lightVP, _shadowMap, _shadowTexel, _worldDim;
    /// <summary>Texture unit the shadow map stays bound to; material maps use the low units.</summary>
    public const int ShadowSlot = 10;
    Material? _lastMaterial;
    ulong _lastPoints;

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
        _lightVP = Loc("lightVP"); _shadowMap = Loc("shadowMap"); _shadowTexel = Loc("shadowTexel"); _worldDim = Loc("worldDim");
    }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <param name="variant">A combination of <see cref="PointLights"/> and <see cref="Shadows"/>, or <see cref="DepthOnly"/>.</param>
    /// <param name="pixelLit">Sun and ambient per pixel without instancing, as the instanced variant lights them (for merged batches).</param>
    public static LitShader Load(bool instanced, int variant = Plain, bool pixelLit = false)
    {
        var (vs, fs) = Source(variant, instanced, pixelLit);
        return new(Raylib.LoadShaderFromMemory(vs, fs), instanced) { Variant = variant };
    }

    /// <summary>The GLSL of a variant; the drawing bench's bare program shades with the very same code.</summary>
    internal static (string vertex, string fragment) Source(int variant, bool instanced, bool pixelLit = false)
    {
        var header = Header(variant, instanced, pixelLit);
        return (header + Vertex, header + Fragment);
    }

    public int Variant { get; private init; }

    public void SetFrame(FrameLighting l)
    {
        if (!Valid) return;
        _lastMaterial = null;
        _lastPoints = 0;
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
        if (_worldDim >= 0) Raylib.SetShaderValue(Shader, _worldDim, new Vector4(l.Dim.r * l.Dim.a, l.Dim.g * l.Dim.a, l.Dim.b * l.Dim.a, l.Dim.a), ShaderUniformDataType.Vec4);
        if (l.Shadows)
        {
            Raylib.SetShaderValueMatrix(Shader, _lightVP, RaylibConvert.ToRaylib(l.LightViewProjection));
            Raylib.SetShaderValue(Shader, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, _shadowTexel, l.ShadowTexel, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The point lights of the next draws (the first <see cref="FrameLighting.PointCount"/> of <paramref name="l"/>); <paramref name="key"/> names the set, so an unchanged one is not sent again.</summary>
    public void SetPoints(FrameLighting l, ulong key)
    {
        if (!Valid || key == _lastPoints) return;
        _lastPoints = key;
        Raylib.SetShaderValue(Shader, _pointCount, l.PointCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _pointPosRange, l.PointPosRange, ShaderUniformDataType.Vec4, MaxPointLights);
        Raylib.SetShaderValueV(Shader, _pointColor, l.PointColor, ShaderUniformDataType.Vec3, MaxPointLights);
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
