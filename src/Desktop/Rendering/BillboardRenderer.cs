/*
 * Draws the queue's particle systems in the order the queue holds them, without sorting here. For
 * each system Draw picks a texture and blend mode, then turns each particle into four world-space
 * corners, either facing the camera or stretched along its velocity, and hands them to Quad. The
 * quads gather in rlgl's shared batch, so Draw flushes it before changing depth and culling state
 * and again before restoring them.
 */
using System.Numerics;
using HaulRoad.Engine.Rendering;
using Raylib_cs;
using EBlend = HaulRoad.Engine.Rendering.BlendMode;
using EColor = HaulRoad.Engine.Rendering.Color;
using RlBlend = Raylib_cs.BlendMode;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads through rlgl's batch, far systems first, with depth tested
/// but not written, so that their soft edges never punch holes in what lies behind them.
/// A particle material without a texture gets a soft round sprite, as smoke and dust look
/// wrong as hard squares.
/// </summary>
public sealed class BillboardRenderer : IDisposable
{
    /// <summary>
    /// Borrowed from the caller and not disposed here, unlike the soft dot, which this class
    /// creates and unloads.
    /// </summary>
    private readonly TextureCache _textures;
    private readonly Texture2D _softDot;

    public BillboardRenderer(TextureCache textures)
    {
        _textures = textures;
        // White throughout, with only alpha fading towards the rim, so the particle's colour alone
        // decides the tint. The upload needs a live graphics context, so the window must be open
        // before this constructor runs.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
    }

    public int DrawnParticles { get; private set; }

    /// <summary>Inside the 3D pass, after the opaque and transparent meshes.</summary>
    public void Draw(RenderQueue queue, RenderSettings settings)
    {
        DrawnParticles = 0;
        if (queue.Particles.Length == 0)
        {
            return;
        }

        // Geometry queued earlier must go out now, or it would be drawn with depth writes and
        // culling off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = queue.CameraRight;
        var up = queue.CameraUp;
        var forward = queue.CameraForward;
        var eye = queue.CameraPosition;
        foreach (var draw in queue.Particles)
        {
            var system = draw.System;
            var material = system.Material;
            var texture = material.HasTexture ? _textures.Get(material.TexturePath) : _softDot;
            Raylib.BeginBlendMode(material.Blend == EBlend.Additive ? RlBlend.Additive : RlBlend.Alpha);
            Rlgl.SetTexture(texture.Id);
            bool fogged = material.ReceivesFog && settings.FogEnabled;
            bool stretched = system.RenderMode == ParticleRenderMode.Stretched;
            foreach (ref readonly var p in system.Particles)
            {
                var at = Vector3.Transform(p.Position, draw.ToWorld);
                float half = p.Size * 0.5f;
                // Written as a negation so that a NaN size is skipped along with zero and negative
                // ones.
                if (!(half > 0f))
                {
                    continue;
                }

                var color = p.Color * material.Color;
                if (fogged)
                {
                    float k = settings.FogFactor(Vector3.Distance(at, eye));
                    // The fog colour borrows the particle's own alpha, so fog shifts the hue but
                    // leaves a half-transparent particle half transparent.
                    color = EColor.Lerp(color, settings.FogColor.WithAlpha(color.A), k);
                }

                Vector3 a, b, c, d;
                if (stretched && Stretch(system, draw.ToWorld, p, forward, out var axis, out float length))
                {
                    // Long along the velocity, the head at the particle, the tail behind it.
                    var side = Vector3.Normalize(Vector3.Cross(axis, forward)) * half;
                    var tail = at - (axis * length);
                    a = at + side;
                    b = tail + side;
                    c = tail - side;
                    d = at - side;
                }
                else
                {
                    var r = right * half;
                    var u = up * half;
                    // Corners run top left, bottom left, bottom right, top right, the order in
                    // which Quad assigns texture coordinates. A size of 2 puts them one unit from
                    // the centre along each axis.
                    a = at - r + u;
                    b = at - r - u;
                    c = at + r - u;
                    d = at + r + u;
                }

                Quad(a, b, c, d, color);
                DrawnParticles++;
            }

            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }

        // Sends the remaining quads while depth writes are still off; restoring the state first
        // would let them write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadTexture(_softDot);

    /// <summary>
    /// Gives the unit direction of travel and the streak's length in world space. Size 0.5 with
    /// length scale 2, and speed 10 with velocity scale 0.1, give 1 + 1 = 2. False means the caller
    /// must ignore both results: the particle is almost still, or within about 2.6 degrees of the
    /// view axis, where the cross product for the streak's side would shrink towards zero and could
    /// not be normalized reliably.
    /// </summary>
    private static bool Stretch(ParticleSystem system, in Matrix4x4 toWorld, in Particle p, Vector3 forward, out Vector3 axis, out float length)
    {
        var velocity = Vector3.TransformNormal(p.Velocity, toWorld);
        float speed = velocity.Length();
        axis = speed > 1e-5f ? velocity / speed : Vector3.Zero;
        length = (p.Size * system.LengthScale) + (speed * system.VelocityScale);

        // Flying straight at the camera there is no length to show: a plain billboard then.
        return speed > 1e-5f && MathF.Abs(Vector3.Dot(axis, forward)) < 0.999f;
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, EColor color)
    {
        var (r, g, bl, al) = color.ToBytes();
        // Makes room for all four vertices before Begin, so a full batch is flushed between quads
        // and not in the middle of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, bl, al);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }
}
