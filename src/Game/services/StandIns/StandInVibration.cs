using System.Collections;
using System.Numerics;
using HaulRoad;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;

namespace SDKs.StandIns;

/// <summary>
/// The desktop's vibration: the throttle's short buzz every quarter second has no picture (a
/// camera shaken four times a second reads as judder), while a longer pulse (a turnover, the truck
/// landing, coins collected) gives one small, fading shake of the main camera, only while the
/// player's vibration setting and screen shake are on. The offset is added after the frame's late
/// steps (when the chase camera has placed the camera) and taken off again before the next frame's
/// late steps, so the camera's own movement never sees it.
/// </summary>
public sealed class StandInVibration : Component
{
    /// <summary>Pulses shorter than this (the throttle's buzz) are felt on a phone and not shown here.</summary>
    public const int EventPulseMs = 80;

    // A fixed pattern rather than random numbers, so the game's seeded random stream is left alone.
    private static readonly Vector2[] Pattern = { new(1f, 0.5f), new(-1f, -0.4f), new(0.5f, -1f), new(-0.6f, 1f) };

    private Routine? _routine;
    private float _remaining;
    private int _step;
    private Node? _shaken;
    private Vector3 _before;
    private Vector3 _after;

    private float _length;

    /// <summary>Largest offset in world units, at the start of a pulse; it fades to nothing by its end.</summary>
    public float Amplitude { get; set; } = 0.12f;

    public bool IsShaking => _routine != null && !_routine.IsDone;

    /// <summary>A pulse of <paramref name="milliseconds"/>; a pulse during a pulse extends it.</summary>
    public void Pulse(int milliseconds)
    {
        if (!AppData.Instance.isVibrateOn || !Preferences.Current.ScreenShake || milliseconds < EventPulseMs)
        {
            return;
        }

        _remaining = MathF.Max(_remaining, milliseconds / 1000f);
        _length = MathF.Max(_length, _remaining);
        if (!IsShaking)
        {
            _routine = StartCoroutine(Shake());
        }
    }

    protected override void OnDisable() => Restore();

    private IEnumerator Shake()
    {
        while (_remaining > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            var camera = Camera.Main(World!);
            if (camera == null)
            {
                break;
            }

            var node = camera.Node;
            float fade = _length > 0f ? Math.Clamp(_remaining / _length, 0f, 1f) : 0f;
            var p = Pattern[_step++ % Pattern.Length] * (Amplitude * fade);
            _shaken = node;
            _before = node.Position;
            _after = _before + (node.Right * p.X) + (node.Up * p.Y);
            node.Position = _after;

            yield return null;
            Restore();
            _remaining -= World!.Time.UnscaledDeltaTime;
        }

        _remaining = 0f;
        _length = 0f;
    }

    private void Restore()
    {
        // Put it back only if nothing moved the camera since; otherwise its new place already has no offset.
        if (_shaken != null && !_shaken.IsDestroyed && Vector3.DistanceSquared(_shaken.Position, _after) < 1e-10f)
        {
            _shaken.Position = _before;
        }

        _shaken = null;
    }
}
