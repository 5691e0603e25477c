using System.Collections;
using System.Numerics;
using HaulRoad;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;

namespace SDKs.StandIns;

/// <summary>
/// The desktop's vibration: a small shake of the main camera for the pulse length, only while
/// the player's vibration setting is on. The offset is added after the frame's late steps
/// (when the chase camera has placed the camera) and taken off again before the next frame's
/// late steps, so the camera's own movement never sees it.
/// </summary>
public sealed class StandInVibration : Component
{
    // A fixed pattern rather than random numbers, so the game's seeded random stream is left alone.
    private static readonly Vector2[] Pattern = { new(1f, 0.5f), new(-1f, -0.4f), new(0.5f, -1f), new(-0.6f, 1f) };

    private Routine? _routine;
    private float _remaining;
    private int _step;
    private Node? _shaken;
    private Vector3 _before;
    private Vector3 _after;

    /// <summary>Largest offset in world units.</summary>
    public float Amplitude { get; set; } = 0.06f;

    public bool IsShaking => _routine != null && !_routine.IsDone;

    /// <summary>A pulse of <paramref name="milliseconds"/>; a pulse during a pulse extends it.</summary>
    public void Pulse(int milliseconds)
    {
        if (!AppData.Instance.isVibrateOn || !Preferences.Current.ScreenShake || milliseconds <= 0)
        {
            return;
        }

        _remaining = MathF.Max(_remaining, milliseconds / 1000f);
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
            var p = Pattern[_step++ % Pattern.Length] * Amplitude;
            _shaken = node;
            _before = node.Position;
            _after = _before + (node.Right * p.X) + (node.Up * p.Y);
            node.Position = _after;

            yield return null;
            Restore();
            _remaining -= World!.Time.UnscaledDeltaTime;
        }

        _remaining = 0f;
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
