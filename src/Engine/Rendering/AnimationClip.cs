using System.Numerics;

namespace HaulRoad.Engine.Rendering;

public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation as Euler degrees (pitch X, yaw Y, roll Z), blended per axis so 0 → 360 is a full turn.</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,
}

public enum KeyInterpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Eases in and out of every key.</summary>
    Smooth,
}

/// <summary>A value at a time (seconds from the start of the state).</summary>
public record struct Keyframe(float Time, Vector3 Value);

/// <summary>One property of one node animated by keys; <see cref="Path"/> is relative to the player's node ("" for itself).</summary>
public sealed class AnimationCurve
{
    public string Path { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>In time order (the player sorts a copy and warns when they are not).</summary>
    public Keyframe[] Keys { get; set; } = [];

    /// <summary>Time of the latest key.</summary>
    public float EndTime
    {
        get
        {
            float end = 0f;
            foreach (var k in Keys)
            {
                end = MathF.Max(end, k.Time);
            }

            return end;
        }
    }

    /// <summary>The value at <paramref name="time"/>; before the first key its value, after the last key its value.</summary>
    public Vector3 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0)
        {
            return default;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // The last key at or before the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span > 0f ? (time - a.Time) / span : 1f;
        t = Interpolation switch
        {
            KeyInterpolation.Step => 0f,
            KeyInterpolation.Smooth => t * t * (3f - (2f * t)),
            _ => t,
        };
        return Vector3.Lerp(a.Value, b.Value, t);
    }

    internal bool IsSorted()
    {
        for (int i = 1; i < Keys.Length; i++)
        {
            if (Keys[i].Time < Keys[i - 1].Time)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// A named state of an <see cref="AnimationPlayer"/>: curves over a length, looping or
/// playing once. Plain data, so templates can author it and code can build it:
/// <c>new AnimationState { Name = "Drop", Length = 0.6f }.Animate("Go", AnimatedProperty.Position, (0, a), (0.3f, b), (0.6f, a))</c>.
/// </summary>
public sealed class AnimationState
{
    public string Name { get; set; } = "";

    /// <summary>Seconds; 0 or less: the time of the last key of any curve.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>Multiplies the player's speed while this state plays.</summary>
    public float Speed { get; set; } = 1f;

    public AnimationCurve[] Curves { get; set; } = [];

    public float EffectiveLength
    {
        get
        {
            if (Length > 0f)
            {
                return Length;
            }

            float end = 0f;
            foreach (var c in Curves)
            {
                end = MathF.Max(end, c.EndTime);
            }

            return end;
        }
    }

    /// <summary>Adds a curve; returns this state so that calls chain.</summary>
    public AnimationState Animate(string path, AnimatedProperty property, params (float Time, Vector3 Value)[] keys) =>
        Animate(path, property, KeyInterpolation.Linear, keys);

    public AnimationState Animate(string path, AnimatedProperty property, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        var curve = new AnimationCurve
        {
            Path = path,
            Property = property,
            Interpolation = interpolation,
            Keys = keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray(),
        };
        Curves = [.. Curves, curve];
        return this;
    }
}
