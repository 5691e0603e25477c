using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>
/// Plays named states that move, turn and scale its node and its descendants (found by
/// relative path). <see cref="Play"/> always starts the state from its beginning (or the
/// time given); a state that plays once holds its last pose and raises
/// <see cref="StateEnded"/> when it gets there. Sampling happens in this component's
/// update, so other updates of the same frame may still move the same nodes.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<AnimationState, Binding> _bindings = new();
    private AnimationState? _current;
    private Binding? _binding;
    private float _time;
    private bool _finished;

    public AnimationState[] States { get; set; } = [];

    /// <summary>Played when the player is shown without a current state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Playback speed: 1 normal, 0 frozen, negative backwards.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the playing (or last played) state; "" when none.</summary>
    public string CurrentState => _current?.Name ?? "";

    public AnimationState? Current => _current;

    /// <summary>Seconds into the current state (within one loop for looping states).</summary>
    public float Time => _time;

    /// <summary>0 at the start of the state, 1 at its end.</summary>
    public float NormalizedTime
    {
        get
        {
            float length = _binding?.Length ?? 0f;
            return length > 0f ? _time / length : (_current == null ? 0f : 1f);
        }
    }

    /// <summary>Whole loops a looping state has completed since it was played.</summary>
    public int LoopCount { get; private set; }

    /// <summary>A state that plays once has reached its end.</summary>
    public bool IsFinished => _finished;

    /// <summary>Raised once when a state that does not loop reaches its end, with the state's name.</summary>
    public event Action<AnimationPlayer, string>? StateEnded;

    public bool IsPlaying(string stateName) => _current != null && _current.Name == stateName && !_finished;

    public AnimationState? GetState(string name)
    {
        foreach (var s in States)
        {
            if (s != null && s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Adds a state, replacing one of the same name.</summary>
    public void AddState(AnimationState state)
    {
        var old = GetState(state.Name);
        States = old == null ? [.. States, state] : States.Select(s => s == old ? state : s).ToArray();
        if (old != null)
        {
            _bindings.Remove(old);
        }
    }

    /// <summary>Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0: its start) and poses the nodes at once; false (logged) for an unknown state.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var state = GetState(stateName);
        if (state == null)
        {
            Log.Error($"animation on {Node?.Path}: no state \"{stateName}\" (has {string.Join(", ", States.Where(s => s != null).Select(s => s.Name))})");
            return false;
        }

        _current = state;
        _binding = Bind(state);
        _time = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) * _binding.Length : 0f;
        _finished = false;
        LoopCount = 0;
        Sample();
        return true;
    }

    /// <summary>Forgets the current state; the nodes keep their pose.</summary>
    public void Stop()
    {
        _current = null;
        _binding = null;
        _time = 0f;
        _finished = false;
    }

    /// <summary>Advances the current state by <paramref name="seconds"/> at the player's speed (what the update does each frame).</summary>
    public void Advance(float seconds)
    {
        if (_current == null || _binding == null || _finished || !float.IsFinite(seconds))
        {
            return;
        }

        float length = _binding.Length;
        float delta = seconds * Speed * _current.Speed;
        if (delta == 0f && length > 0f)
        {
            return;
        }

        _time += delta;
        bool ended = false;
        if (length <= 0f)
        {
            _time = 0f;
            ended = !_current.Loop;
        }
        else if (_current.Loop)
        {
            while (_time >= length)
            {
                _time -= length;
                LoopCount++;
            }

            while (_time < 0f)
            {
                _time += length;
                LoopCount++;
            }
        }
        else if (_time >= length || (_time <= 0f && delta < 0f))
        {
            _time = Math.Clamp(_time, 0f, length);
            ended = true;
        }

        Sample();
        if (ended)
        {
            _finished = true;
            StateEnded?.Invoke(this, _current.Name);
        }
    }

    /// <summary>Poses the nodes for the current time.</summary>
    public void Sample()
    {
        if (_binding == null)
        {
            return;
        }

        var curves = _binding.Curves;
        var targets = _binding.Targets;
        for (int i = 0; i < curves.Length; i++)
        {
            var node = targets[i];
            if (node == null || node.IsDestroyed)
            {
                continue;
            }

            var v = curves[i].Evaluate(_time);
            switch (curves[i].Property)
            {
                case AnimatedProperty.Position:
                    node.LocalPosition = v;
                    break;
                case AnimatedProperty.Rotation:
                    node.LocalRotation = MathUtil.FromEulerDegrees(v);
                    break;
                case AnimatedProperty.Scale:
                    node.LocalScale = v;
                    break;
            }
        }
    }

    protected override void OnEnable()
    {
        if (_current == null && !string.IsNullOrEmpty(DefaultState))
        {
            Play(DefaultState);
        }
    }

    protected override void Update()
    {
        var time = World!.Time;
        Advance(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private Binding Bind(AnimationState state)
    {
        if (_bindings.TryGetValue(state, out var cached) && cached.StillValid(state))
        {
            return cached;
        }

        var curves = (state.Curves ?? []).Where(c => c != null).ToArray();
        var targets = new Node?[curves.Length];
        for (int i = 0; i < curves.Length; i++)
        {
            var c = curves[i];
            if (!c.IsSorted())
            {
                Log.Warning($"animation \"{state.Name}\" on {Node?.Path}: keys of \"{c.Path}\" {c.Property} are out of time order; sorted");
                curves[i] = new AnimationCurve { Path = c.Path, Property = c.Property, Interpolation = c.Interpolation, Keys = c.Keys.OrderBy(k => k.Time).ToArray() };
                c = curves[i];
            }

            targets[i] = string.IsNullOrEmpty(c.Path) ? Node : Node?.Find(c.Path);
            if (targets[i] == null)
            {
                Log.Warning($"animation \"{state.Name}\" on {Node?.Path}: no node at \"{c.Path}\"; that curve is skipped");
            }
        }

        var binding = new Binding(state.Curves ?? [], state.Length, curves, targets, state.EffectiveLength);
        _bindings[state] = binding;
        return binding;
    }

    /// <summary>A state's curves with the nodes they move, resolved once.</summary>
    private sealed class Binding(AnimationCurve[] source, float authoredLength, AnimationCurve[] curves, Node?[] targets, float length)
    {
        public AnimationCurve[] Curves { get; } = curves;

        public Node?[] Targets { get; } = targets;

        public float Length { get; } = length;

        /// <summary>Same curves and length as when bound, and no bound node has been destroyed since.</summary>
        public bool StillValid(AnimationState state)
        {
            if (!ReferenceEquals(state.Curves, source) || state.Length != authoredLength)
            {
                return false;
            }

            foreach (var t in Targets)
            {
                if (t != null && t.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
