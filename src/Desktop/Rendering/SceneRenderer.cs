using System.Numerics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using Raylib_cs;
using EBlend = HaulRoad.Engine.Rendering.BlendMode;
using RlBlend = Raylib_cs.BlendMode;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// Draws a world's frame into the game view: the sky, the opaque meshes near to far, the
/// transparent ones far to near without depth writes, then the particles.
/// <para>
/// Meshes go straight through rlgl with the shader bound once for all of them: raylib's
/// DrawMesh unbinds the program after every mesh, and software GL revalidates it each time,
/// which made a scene of many small meshes cost several milliseconds a frame.
/// </para>
/// <para>
/// The engine's matrices are row-vector System.Numerics ones; raylib's are the transpose.
/// Front faces appear clockwise on screen (the view mirrors Z), so front faces are culled
/// under GL's counter-clockwise rule, and double-sided materials are not culled at all.
/// </para>
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly RenderQueue _queue = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly LitShader _shader;
    private readonly SkyRenderer _sky;
    private readonly BillboardRenderer _billboards;
    private readonly MeshBatcher _batcher = new();
    private readonly BatchBuffers _batchBuffers = new();
    private uint _boundTexture;
    private long _drawStart;

    /// <summary>Milliseconds of a covered frame given to first builds of scenery (and their uploads follow).</summary>
    public const double SpreadBuildMilliseconds = 4.0;

    public SceneRenderer(string contentDirectory)
    {
        _queue.SpreadBudget = () => System.Diagnostics.Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds < SpreadBuildMilliseconds;
        _textures = new TextureCache(contentDirectory, mipmaps: true);
        _shader = new LitShader();
        _sky = new SkyRenderer(_textures);
        _billboards = new BillboardRenderer(_textures);
    }

    public RenderQueue Queue => _queue;

    public MeshCache Meshes => _meshes;

    public int DrawCalls { get; private set; }

    /// <summary>Small opaque meshes joined into batches (on by default; off draws every mesh alone).</summary>
    public bool Batching { get; set; } = true;

    /// <summary>Meshes of the last frame drawn inside a batch, and the batches they made.</summary>
    public int BatchedMeshes { get; private set; }

    public int Batches { get; private set; }

    /// <summary>Draws the frame of <paramref name="world"/> into the view of <paramref name="box"/>.</summary>
    public void Draw(World world, in Letterbox box)
    {
        DrawCalls = 0;
        _drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        bool hasCamera = _queue.Gather(world, box.Width, box.Height);
        var settings = _queue.Settings!;
        foreach (var mesh in _queue.Released)
        {
            _meshes.Release(mesh);
        }

        // GL counts viewport rows from the bottom of the window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, box.WindowHeight - box.Y - box.Height, box.Width, box.Height);
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        if (!hasCamera)
        {
            _sky.Draw(settings, null);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            _shader.SetFrame(_queue, settings);
            _boundTexture = uint.MaxValue;
            DrawOpaque(settings);

            // The sky goes only where no opaque mesh is, before anything blends over it.
            Rlgl.DisableVertexArray();
            _sky.Draw(settings, _queue, behindScene: true);
            _shader.Unbound();
            _boundTexture = uint.MaxValue;
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_queue.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_queue.View));
            Rlgl.DisableDepthMask();
            foreach (ref readonly var draw in _queue.Transparent)
            {
                DrawOne(draw, settings);
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();

            _billboards.Draw(_queue, settings);
        }

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.Viewport(0, 0, box.WindowWidth, box.WindowHeight);
    }

    public void Dispose()
    {
        _billboards.Dispose();
        _batchBuffers.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }

    private void DrawOpaque(RenderSettings settings)
    {
        var draws = _queue.Opaque;
        if (!Batching)
        {
            BatchedMeshes = Batches = 0;
            foreach (ref readonly var draw in draws)
            {
                DrawOne(draw, settings);
            }

            return;
        }

        _batcher.Build(draws);
        BatchedMeshes = _batcher.BatchedDraws;
        Batches = _batcher.BatchCount;
        foreach (var step in _batcher.Steps)
        {
            if (step.Batch < 0)
            {
                DrawOne(draws[step.Draw], settings);
            }
            else
            {
                DrawBatch(step.Batch, settings);
            }
        }
    }

    private void DrawOne(in MeshDraw draw, RenderSettings settings)
    {
        var material = draw.Material;
        var gpu = _meshes.Get(draw.Mesh);
        if (material.IsTransparent)
        {
            Rlgl.SetBlendMode(material.Blend == EBlend.Additive ? RlBlend.Additive : RlBlend.Alpha);
        }

        var program = Prepare(BatchKey.Of(material), settings);
        var color = material.Color.ToVector4();
        Rlgl.SetUniform(program.ColorLocation, &color, (int)ShaderUniformDataType.Vec4, 1);

        // raylib's matrices are the transpose of the engine's; the normal matrix,
        // transpose(inverse(model)) in raylib's terms, is then simply the engine's inverse.
        var world = draw.World;
        Rlgl.SetUniformMatrix(program.MvpLocation, Matrix4x4.Transpose(world * _queue.ViewProjection));
        Rlgl.SetUniformMatrix(program.ModelLocation, Matrix4x4.Transpose(world));
        Rlgl.SetUniformMatrix(program.NormalLocation, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        DrawCalls++;
    }

    /// <summary>A batch is in world space with its colours baked: identity model, white material.</summary>
    private void DrawBatch(int index, RenderSettings settings)
    {
        var batch = _batcher.Batch(index);
        var program = Prepare(batch.Key, settings);
        var white = Vector4.One;
        Rlgl.SetUniform(program.ColorLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(program.MvpLocation, Matrix4x4.Transpose(_queue.ViewProjection));
        Rlgl.SetUniformMatrix(program.ModelLocation, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(program.NormalLocation, Matrix4x4.Identity);
        _batchBuffers.Upload(index, batch);
        Rlgl.DrawVertexArrayElements(0, batch.IndexCount, null);
        DrawCalls++;
    }

    /// <summary>Culling, the shader variant, its flags and the texture for a draw.</summary>
    private LitShader.Program Prepare(in BatchKey key, RenderSettings settings)
    {
        SetCulling(key.DoubleSided);
        bool textured = key.TexturePath.Length > 0;
        var program = _shader.Use(_shader.VariantFor(textured));
        _shader.SetSurface(key.Unlit, key.ReceivesFog && settings.FogEnabled);

        // Untextured variants sample nothing; raylib's stand-in shader always does.
        if (textured || program.IsFallback)
        {
            var texture = textured ? _textures.Get(key.TexturePath).Id : _textures.White.Id;
            if (texture != _boundTexture)
            {
                _boundTexture = texture;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
            }
        }

        return program;
    }

    private static void SetCulling(bool doubleSided)
    {
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFaceFront);
        }
    }
}
