using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using Raylib_cs;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// The world's one shader: lighting and fog worked out per vertex, since per-pixel shading
/// over the terrain is what software GL pays for most. Directional and point lights over a
/// sky-and-ground ambient, then linear or exponential fog towards the level's colour.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform vec4 lightVec[4];   // xyz: travel direction (w 0) or position (w 1)
        uniform vec4 lightColor[4]; // rgb: colour x intensity, a: range of a point light
        uniform vec4 fogParams;     // x: mode (0 linear, 1 exp, 2 exp2), y: start, z: end, w: density
        uniform vec2 surface;       // x: unlit, y: receives fog

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 light = vec3(1.0);
            if (surface.x < 0.5)
            {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float fade = 1.0;
                    if (lightVec[i].w < 0.5)
                    {
                        l = -lightVec[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightVec[i].xyz - world.xyz;
                        float dist = length(d);
                        l = d / max(dist, 0.0001);
                        fade = clamp(1.0 - dist / max(lightColor[i].a, 0.0001), 0.0, 1.0);
                        fade *= fade;
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * fade;
                }
            }

            float fog = 0.0;
            if (surface.y > 0.5)
            {
                float dist = length(world.xyz - viewPos);
                if (fogParams.x < 0.5)
                {
                    fog = fogParams.z > fogParams.y
                        ? clamp((dist - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0)
                        : step(fogParams.z, dist);
                }
                else if (fogParams.x < 1.5)
                {
                    fog = 1.0 - exp(-fogParams.w * dist);
                }
                else
                {
                    float k = fogParams.w * dist;
                    fog = 1.0 - exp(-k * k);
                }
            }

            fragTexCoord = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragFog = fog;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(c.rgb, fogColor, fragFog), c.a);
        }
        """;

    private readonly Vector4[] _lightVec = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly int _viewPos, _ambientSky, _ambientGround, _lightCount, _lightVecLoc, _lightColorLoc, _fogParams, _fogColor, _surface;
    private Vector2 _lastSurface = new(-1f, -1f);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsFallback = Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault();
        if (IsFallback)
        {
            Log.Error("the lit shader did not compile; the world is drawn unlit and without fog");
        }

        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightVecLoc = Raylib.GetShaderLocation(Shader, "lightVec");
        _lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _surface = Raylib.GetShaderLocation(Shader, "surface");
        MvpLocation = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        ModelLocation = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        NormalLocation = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        ColorLocation = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
    }

    public int MvpLocation { get; }

    public int ModelLocation { get; }

    public int NormalLocation { get; }

    public int ColorLocation { get; }

    public Shader Shader { get; }

    /// <summary>True when the shader failed and raylib's default one stands in.</summary>
    public bool IsFallback { get; }

    /// <summary>Camera, ambient, lights and fog of this frame.</summary>
    public void SetFrame(RenderQueue queue, RenderSettings settings)
    {
        if (IsFallback)
        {
            return;
        }

        Raylib.SetShaderValue(Shader, _viewPos, queue.CameraPosition, ShaderUniformDataType.Vec3);
        var sky = Rgb(settings.AmbientSkyColor) * settings.AmbientIntensity;
        var ground = Rgb(settings.AmbientGroundColor) * settings.AmbientIntensity;
        Raylib.SetShaderValue(Shader, _ambientSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, ground, ShaderUniformDataType.Vec3);

        int count = 0;

        // The sun first, so that it is never the one left out.
        if (queue.Sun is { } sun)
        {
            Put(ref count, sun);
        }

        foreach (var light in queue.Lights)
        {
            if (light != queue.Sun && count < MaxLights)
            {
                Put(ref count, light);
            }
        }

        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _lightVecLoc, _lightVec, ShaderUniformDataType.Vec4, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightColorLoc, _lightColor, ShaderUniformDataType.Vec4, MaxLights);

        float mode = settings.FogMode switch
        {
            FogMode.Exponential => 1f,
            FogMode.ExponentialSquared => 2f,
            _ => 0f,
        };
        Raylib.SetShaderValue(Shader, _fogParams, new Vector4(mode, settings.FogStart, settings.FogEnd, settings.FogDensity), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        _lastSurface = new Vector2(-1f, -1f);
    }

    /// <summary>Per material: lit or not, fogged or not. Only sent when it changes.</summary>
    public void SetSurface(bool unlit, bool fogged)
    {
        var value = new Vector2(unlit ? 1f : 0f, fogged ? 1f : 0f);
        if (IsFallback || value == _lastSurface)
        {
            return;
        }

        _lastSurface = value;
        Raylib.SetShaderValue(Shader, _surface, value, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (!IsFallback)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private void Put(ref int count, Light light)
    {
        var color = Rgb(light.Color) * light.Intensity;
        _lightVec[count] = light.Kind == LightKind.Directional
            ? new Vector4(light.Direction, 0f)
            : new Vector4(light.Position, 1f);
        _lightColor[count] = new Vector4(color, light.Range);
        count++;
    }

    private static Vector3 Rgb(HaulRoad.Engine.Rendering.Color c) => new(c.R, c.G, c.B);
}
