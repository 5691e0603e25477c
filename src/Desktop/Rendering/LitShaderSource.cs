using System.Globalization;

namespace HaulRoad.Desktop.Rendering;

/// <summary>How the fog of a frame is worked out; each is its own shader variant.</summary>
public enum FogKind
{
    None,

    /// <summary>clamp(distance × a + b): linear between the fog's start and end.</summary>
    Linear,

    /// <summary>All or nothing at the fog's end (a start at or past the end).</summary>
    Step,

    Exponential,

    ExponentialSquared,
}

/// <summary>
/// One compiled form of the lit shader: textured or not, with so many directional and point
/// lights and one way of fogging. Software GL runs both sides of every branch and every
/// iteration a loop could take, so the choices a frame makes are fixed at compile time
/// instead of tested per vertex.
/// </summary>
public readonly record struct LitVariant(bool Textured, int DirectionalLights, int PointLights, FogKind Fog)
{
    public string VertexSource => Define() + VertexBody;

    public string FragmentSource => Define() + FragmentBody;

    private string Define() => string.Create(
        CultureInfo.InvariantCulture,
        $"#version 330\n#define TEXTURED {(Textured ? 1 : 0)}\n#define DIR_LIGHTS {DirectionalLights}\n#define POINT_LIGHTS {PointLights}\n#define FOG {(int)Fog}\n");

    // Lights come directional first, then points. Unlit surfaces and surfaces that take no
    // fog blend those terms away by their flags rather than branching.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 lightVec[4];   // xyz: travel direction, or a point light's position
        uniform vec4 lightColor[4]; // rgb: colour x intensity, a: range of a point light
        uniform vec4 fogParams;     // x, y: linear scale and offset, z: end, w: density
        uniform vec2 surface;       // x: unlit, y: receives fog

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #if DIR_LIGHTS > 0
            for (int i = 0; i < DIR_LIGHTS; i++)
            {
                light += lightColor[i].rgb * max(dot(n, -lightVec[i].xyz), 0.0);
            }
        #endif
        #if POINT_LIGHTS > 0
            for (int i = DIR_LIGHTS; i < DIR_LIGHTS + POINT_LIGHTS; i++)
            {
                vec3 d = lightVec[i].xyz - world.xyz;
                float dist = length(d);
                float fade = clamp(1.0 - dist / max(lightColor[i].a, 0.0001), 0.0, 1.0);
                light += lightColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * fade * fade;
            }
        #endif
            light = mix(light, vec3(1.0), surface.x);

            float fog = 0.0;
        #if FOG != 0
            float dist = length(world.xyz - viewPos);
        #if FOG == 1
            fog = clamp(dist * fogParams.x + fogParams.y, 0.0, 1.0);
        #elif FOG == 2
            fog = step(fogParams.z, dist);
        #elif FOG == 3
            fog = 1.0 - exp(-fogParams.w * dist);
        #else
            float k = fogParams.w * dist;
            fog = 1.0 - exp(-k * k);
        #endif
            fog *= surface.y;
        #endif

            fragTexCoord = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a) * colDiffuse;
            fragFog = fog;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
        #if TEXTURED
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 c = fragColor;
        #endif
        #if FOG != 0
            finalColor = vec4(mix(c.rgb, fogColor, fragFog), c.a);
        #else
            finalColor = c;
        #endif
        }
        """;
}
