using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using Raylib_cs;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// The world's shader: lighting and fog worked out per vertex, since per-pixel shading over
/// the terrain is what software GL pays for most. Directional and point lights over a
/// sky-and-ground ambient, then linear or exponential fog towards the level's colour.
/// <para>
/// It comes in variants (<see cref="LitVariant"/>), compiled when first asked for: the frame
/// picks the light counts and the fog, each draw whether it is textured. A variant gets the
/// frame's values the first time it is used in that frame.
/// </para>
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private readonly Dictionary<LitVariant, Program> _programs = new();
    private readonly Vector4[] _lightVec = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly Light?[] _picked = new Light?[MaxLights];
    private int _directional;
    private int _points;
    private FogKind _fog;
    private Vector3 _viewPos, _ambientSky, _ambientGround, _fogColor;
    private Vector4 _fogParams;
    private int _frame;

    /// <summary>The program bound by the last <see cref="Use"/>; null before any.</summary>
    public Program? Current { get; private set; }

    /// <summary>Variants compiled so far.</summary>
    public int VariantCount => _programs.Count;

    /// <summary>True once some variant failed to compile and raylib's default shader stands in for it.</summary>
    public bool IsFallback { get; private set; }

    /// <summary>The variant a draw of this frame uses.</summary>
    public LitVariant VariantFor(bool textured) => new(textured, _directional, _points, _fog);

    /// <summary>Camera, ambient, lights and fog of this frame.</summary>
    public void SetFrame(RenderQueue queue, RenderSettings settings)
    {
        _frame++;
        Current = null;
        _viewPos = queue.CameraPosition;
        _ambientSky = Rgb(settings.AmbientSkyColor) * settings.AmbientIntensity;
        _ambientGround = Rgb(settings.AmbientGroundColor) * settings.AmbientIntensity;
        PickLights(queue);
        _fogColor = Rgb(settings.FogColor);
        _fog = !settings.FogEnabled ? FogKind.None : settings.FogMode switch
        {
            FogMode.Exponential => FogKind.Exponential,
            FogMode.ExponentialSquared => FogKind.ExponentialSquared,
            _ => settings.FogEnd > settings.FogStart ? FogKind.Linear : FogKind.Step,
        };
        float span = settings.FogEnd - settings.FogStart;
        _fogParams = _fog == FogKind.Linear
            ? new Vector4(1f / span, -settings.FogStart / span, settings.FogEnd, settings.FogDensity)
            : new Vector4(0f, 0f, settings.FogEnd, settings.FogDensity);
    }

    /// <summary>Forgets which program is bound, after something else (rlgl's batch) used its own.</summary>
    public void Unbound() => Current = null;

    /// <summary>Binds the program of <paramref name="variant"/>, giving it this frame's values if it has not had them yet.</summary>
    public Program Use(LitVariant variant)
    {
        if (!_programs.TryGetValue(variant, out var program))
        {
            program = Compile(variant);
            _programs[variant] = program;
        }

        if (Current != program)
        {
            Rlgl.EnableShader(program.Shader.Id);
            Current = program;
        }

        if (program.Frame != _frame)
        {
            program.Frame = _frame;
            program.Surface = new Vector2(-1f, -1f);
            Send(program);
        }

        return program;
    }

    /// <summary>Per material on the bound program: lit or not, fogged or not. Only sent when it changes.</summary>
    public void SetSurface(bool unlit, bool fogged)
    {
        var value = new Vector2(unlit ? 1f : 0f, fogged ? 1f : 0f);
        if (Current is not { } program || value == program.Surface)
        {
            return;
        }

        program.Surface = value;
        Rlgl.SetUniform(program.SurfaceLocation, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
        {
            if (!program.IsFallback)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }

        _programs.Clear();
        Current = null;
    }

    private Program Compile(LitVariant variant)
    {
        var shader = Raylib.LoadShaderFromMemory(variant.VertexSource, variant.FragmentSource);
        bool fallback = shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault();
        if (fallback)
        {
            IsFallback = true;
            Log.Error($"the lit shader {variant} did not compile; those draws are unlit and without fog");
        }

        return new Program(shader, fallback);
    }

    private void Send(Program p)
    {
        Raylib.SetShaderValue(p.Shader, p.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.AmbientSky, _ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.AmbientGround, _ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueV(p.Shader, p.LightVec, _lightVec, ShaderUniformDataType.Vec4, MaxLights);
        Raylib.SetShaderValueV(p.Shader, p.LightColor, _lightColor, ShaderUniformDataType.Vec4, MaxLights);
        Raylib.SetShaderValue(p.Shader, p.FogParams, _fogParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.FogColor, _fogColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>The sun first, so that it is never the one left out; then the others in order; directional ones go first in the arrays.</summary>
    private void PickLights(RenderQueue queue)
    {
        int count = 0;
        if (queue.Sun is { } sun)
        {
            _picked[count++] = sun;
        }

        foreach (var light in queue.Lights)
        {
            if (light != queue.Sun && count < MaxLights)
            {
                _picked[count++] = light;
            }
        }

        _directional = _points = 0;
        Array.Clear(_lightVec);
        Array.Clear(_lightColor);
        for (int pass = 0; pass < 2; pass++)
        {
            var kind = pass == 0 ? LightKind.Directional : LightKind.Point;
            for (int i = 0; i < count; i++)
            {
                var light = _picked[i]!;
                if (light.Kind != kind)
                {
                    continue;
                }

                int slot = _directional + _points;
                _lightVec[slot] = kind == LightKind.Directional ? new Vector4(light.Direction, 0f) : new Vector4(light.Position, 1f);
                _lightColor[slot] = new Vector4(Rgb(light.Color) * light.Intensity, light.Range);
                if (kind == LightKind.Directional)
                {
                    _directional++;
                }
                else
                {
                    _points++;
                }
            }
        }

        Array.Clear(_picked);
    }

    private static Vector3 Rgb(HaulRoad.Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    /// <summary>One compiled variant and where its uniforms are.</summary>
    public sealed class Program
    {
        internal Program(Shader shader, bool fallback)
        {
            Shader = shader;
            IsFallback = fallback;
            MvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            ModelLocation = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            NormalLocation = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            ColorLocation = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            LightVec = Raylib.GetShaderLocation(shader, "lightVec");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            FogParams = Raylib.GetShaderLocation(shader, "fogParams");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            SurfaceLocation = Raylib.GetShaderLocation(shader, "surface");
        }

        public Shader Shader { get; }

        public bool IsFallback { get; }

        public int MvpLocation { get; }

        public int ModelLocation { get; }

        public int NormalLocation { get; }

        public int ColorLocation { get; }

        internal int SurfaceLocation { get; }

        internal int ViewPos { get; }

        internal int AmbientSky { get; }

        internal int AmbientGround { get; }

        internal int LightVec { get; }

        internal int LightColor { get; }

        internal int FogParams { get; }

        internal int FogColor { get; }

        internal int Frame { get; set; }

        internal Vector2 Surface { get; set; }
    }
}
