using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>
/// Sprites emitted from a shape at the node and simulated on the CPU in this component's
/// own update. The particle store is sized to <see cref="MaxParticles"/> when that is set
/// and reused, so a running system allocates nothing per frame. The backend draws
/// <see cref="Particles"/> (positions in simulation space, carried to the world by
/// <see cref="SimulationToWorld"/>) as camera-facing sprites with <see cref="Material"/>.
/// <para>
/// <see cref="Stop"/> ends the emission and lets living particles finish; lowering
/// <see cref="MaxParticles"/> below the live count holds emission back without removing
/// any. Hiding the node clears the system; showing it again replays it when
/// <see cref="PlayOnAwake"/> is set (pooled effects restart).
/// </para>
/// </summary>
public sealed partial class ParticleSystem : Component, IRenderMember
{
    private static int _seedCounter;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private bool _playing;
    private bool _emitting;
    private float _delayLeft;
    private float _cycleTime;
    private float _emitCarry;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastEmitter;
    private Bounds _bounds = Bounds.Empty;
    private ParticleRandom _random;
    private bool _seeded;
    private RenderRegistry? _registry;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Cycles again after <see cref="Duration"/>; otherwise emission ends there (one shot).</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds after <see cref="Play"/> before emission begins.</summary>
    public float StartDelay { get; set; }

    /// <summary>Plays whenever the node becomes shown.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Most particles alive at once. The store is sized to it at the first play; raising it past that grows the store once.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_particles.Length > 0)
            {
                EnsureCapacity();
            }
        }
    }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Step with unscaled frame time (effects on a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>0: each system gets its own sequence.</summary>
    public int RandomSeed { get; set; }

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- each particle ----

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>World acceleration in units per second² (for example (0, −9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Share of its speed a particle loses per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Size multiplier at birth and at death, blended over the particle's life.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;

    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>Tint at birth and at death, blended over the particle's life (end alpha 0 fades out).</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;

    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    // ---- drawing ----

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Stretched sprites: length = size × <see cref="LengthScale"/> + speed × <see cref="VelocityScale"/>.</summary>
    public float LengthScale { get; set; } = 2f;

    public float VelocityScale { get; set; } = 0.1f;

    public Material Material { get; set; } = new() { Unlit = true, Blend = BlendMode.AlphaBlend, ReceivesFog = false };

    /// <summary>0..31; a camera draws the layers in its culling mask.</summary>
    public int Layer { get; set; }

    // ---- state read by the game and the backend ----

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle has ended and its last particle died.</summary>
    public bool IsPlaying => _playing && (_emitting || _count > 0);

    public bool IsEmitting => _emitting;

    /// <summary>Still emitting or with living particles.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The living particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Carries particle positions into the world: the node's matrix in local space, identity in world space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.Local && Node != null ? Node.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Box around the living particles (sprite sizes included) in simulation space, as of the last step.</summary>
    public Bounds Bounds => _bounds;

    public Bounds WorldBounds => SimulationSpace == SimulationSpace.Local ? _bounds.Transform(SimulationToWorld) : _bounds;

    int IRenderMember.LiveIndex { get; set; } = -1;

    /// <summary>Starts emitting (nothing if it already is); a stopped or finished system starts a fresh cycle.</summary>
    public void Play(bool withChildren = true)
    {
        EnsureCapacity();
        if (!_emitting)
        {
            _emitting = true;
            _cycleTime = 0f;
            _emitCarry = 0f;
            _delayLeft = MathF.Max(0f, StartDelay);
            _hasLastEmitter = false;
            _firedUpTo = -1f;
        }

        _playing = true;
        if (withChildren)
        {
            ForChildren(Node, static ps => ps.Play(false));
        }
    }

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        _emitting = false;
        _playing = false;
        if (clear)
        {
            ClearParticles();
        }

        if (withChildren)
        {
            ForChildren(Node, clear ? static ps => ps.Stop(true, false) : static ps => ps.Stop(false, false));
        }
    }

    /// <summary>Removes every living particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearParticles();
        if (withChildren)
        {
            ForChildren(Node, static ps => ps.ClearParticles());
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        EmitNow(count, 0f);
    }

    /// <summary>Advances the system by <paramref name="seconds"/> (what the update does each frame).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }

        StepParticles(seconds);
        if (_emitting)
        {
            StepEmission(seconds);
        }

        if (Node != null)
        {
            _lastEmitterPosition = Node.Position;
            _hasLastEmitter = true;
        }
    }

    protected override void OnEnable()
    {
        _registry = RenderRegistry.For(World!);
        _registry.Particles.Add(this);
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected override void OnDisable()
    {
        _registry?.Particles.Remove(this);
        _registry = null;
        Stop(clear: true, withChildren: false);
    }

    protected override void Update()
    {
        var time = World!.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private static void ForChildren(Node? node, Action<ParticleSystem> act)
    {
        if (node == null)
        {
            return;
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var components = children[i].Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleSystem ps && !ps.IsDestroyed)
                {
                    act(ps);
                }
            }

            ForChildren(children[i], act);
        }
    }

    private void EnsureCapacity()
    {
        if (_particles.Length < _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
        }
    }

    private void ClearParticles()
    {
        _count = 0;
        _bounds = Bounds.Empty;
    }
}
