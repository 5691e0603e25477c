using System.Numerics;
using HaulRoad.Engine.Rendering;
using Raylib_cs;
using EColor = HaulRoad.Engine.Rendering.Color;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: a grid over the whole view whose corners take the sky's colour
/// in the direction the camera looks through them, so the horizon sits where the world's
/// horizon is whatever the camera's pitch. Under fog the colours come through the fog
/// (<see cref="RenderSettings.SkyColor"/>), so where the land ends past the far plane the sky
/// goes on in the fog's colour instead of showing a band of its lower gradient. With no camera
/// the gradient runs top to bottom. A panorama texture replaces the colours when set.
/// </summary>
public sealed class SkyRenderer
{
    private const int Rows = 32;
    private const int Columns = 8;

    private readonly Vector3[] _directions = new Vector3[(Rows + 1) * (Columns + 1)];
    private readonly float[] _uTop = new float[Columns + 1];
    private readonly float[] _uBottom = new float[Columns + 1];
    private readonly TextureCache _textures;
    private float _depth;

    public SkyRenderer(TextureCache textures) => _textures = textures;

    /// <summary>
    /// Draws into the current viewport; leaves rlgl's matrices as identity. Behind the scene
    /// (after the opaque meshes) it lies on the far plane and is depth-tested, so only the
    /// pixels nothing covers are shaded; otherwise it covers the whole view.
    /// </summary>
    public void Draw(RenderSettings settings, RenderQueue? queue, bool behindScene = false)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _depth = behindScene ? 1f : 0f;
        if (behindScene)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        var sky = settings.Sky;
        if (sky == null)
        {
            Quad(settings.BackgroundColor);
        }
        else
        {
            FillDirections(queue);
            bool panorama = _textures.TryGet(sky.TexturePath, out var texture);
            if (panorama)
            {
                Rlgl.SetTexture(texture.Id);
            }

            for (int r = 0; r < Rows; r++)
            {
                if (panorama)
                {
                    RowU(r, _uTop, start: null);
                    RowU(r + 1, _uBottom, start: _uTop[0]);
                }

                for (int c = 0; c < Columns; c++)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    if (panorama)
                    {
                        PanoramaVertex(r, c, _uTop[c]);
                        PanoramaVertex(r + 1, c, _uBottom[c]);
                        PanoramaVertex(r + 1, c + 1, _uBottom[c + 1]);
                        PanoramaVertex(r, c + 1, _uTop[c + 1]);
                    }
                    else
                    {
                        GradientVertex(settings, r, c);
                        GradientVertex(settings, r + 1, c);
                        GradientVertex(settings, r + 1, c + 1);
                        GradientVertex(settings, r, c + 1);
                    }

                    Rlgl.End();
                }
            }

            if (panorama)
            {
                Rlgl.SetTexture(0);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void FillDirections(RenderQueue? queue)
    {
        Matrix4x4 inverse = default;
        bool camera = queue?.Camera != null && Matrix4x4.Invert(queue.ViewProjection, out inverse);
        for (int r = 0; r <= Rows; r++)
        {
            float y = 1f - (2f * r / Rows);
            for (int c = 0; c <= Columns; c++)
            {
                float x = (2f * c / Columns) - 1f;
                Vector3 dir;
                if (camera)
                {
                    var near = Unproject(new Vector4(x, y, -1f, 1f), inverse);
                    var far = Unproject(new Vector4(x, y, 1f, 1f), inverse);
                    dir = Vector3.Normalize(far - near);
                }
                else
                {
                    // Top of the view looks straight up, the bottom at the horizon.
                    float up = (y + 1f) * 0.5f;
                    dir = Vector3.Normalize(new Vector3(x * 0.01f, up, MathF.Sqrt(MathF.Max(0f, 1f - (up * up))) + 1e-4f));
                }

                _directions[Index(r, c)] = dir;
            }
        }
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private void GradientVertex(RenderSettings settings, int r, int c)
    {
        var (cr, cg, cb, _) = settings.SkyColor(_directions[Index(r, c)].Y).ToBytes();
        Rlgl.Color4ub(cr, cg, cb, 255);
        Rlgl.Vertex3f((2f * c / Columns) - 1f, 1f - (2f * r / Rows), _depth);
    }

    private void PanoramaVertex(int r, int c, float u)
    {
        var d = _directions[Index(r, c)];
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u, MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);
        Rlgl.Vertex3f((2f * c / Columns) - 1f, 1f - (2f * r / Rows), _depth);
    }

    /// <summary>Panorama u along a grid row, unwrapped so that neighbours never jump across the seam.</summary>
    private void RowU(int r, float[] u, float? start)
    {
        float previous = start ?? U(_directions[Index(r, 0)]);
        for (int c = 0; c <= Columns; c++)
        {
            u[c] = previous = Unwrap(U(_directions[Index(r, c)]), previous);
        }
    }

    private static float U(Vector3 d) => (MathF.Atan2(d.X, d.Z) / MathF.Tau) + 0.5f;

    private static float Unwrap(float u, float reference)
    {
        while (u - reference > 0.5f)
        {
            u -= 1f;
        }

        while (reference - u > 0.5f)
        {
            u += 1f;
        }

        return u;
    }

    private void Quad(EColor color)
    {
        var (r, g, b, _) = color.ToBytes();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, 255);
        Rlgl.Vertex3f(-1f, 1f, _depth);
        Rlgl.Vertex3f(-1f, -1f, _depth);
        Rlgl.Vertex3f(1f, -1f, _depth);
        Rlgl.Vertex3f(1f, 1f, _depth);
        Rlgl.End();
    }

    private static int Index(int r, int c) => (r * (Columns + 1)) + c;
}
