using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>One control the keys can reach, and what the ring is drawn around (the control itself by default).</summary>
public readonly record struct FocusItem(Selectable Control, RectTransform? RingAround = null);

/// <summary>
/// Where the keys work now: the controls of <paramref name="Root"/> in order (found from the
/// tree when <paramref name="Items"/> is null), and the one that has the focus when the scope
/// opens (else the first; none with <paramref name="StartsUnfocused"/>, until a move key).
/// <paramref name="RingParent"/> draws the ring on another canvas than the navigator's own, for
/// a scope that lies on a canvas drawn above it.
/// </summary>
public sealed record FocusScope(Node Root, IReadOnlyList<FocusItem>? Items = null, Selectable? Default = null, bool StartsUnfocused = false, Node? RingParent = null);

/// <summary>
/// Keyboard and gamepad focus for one world: the arrow keys (nearest control that way), Tab and
/// Shift+Tab (the order) move it among the controls of the current scope, Confirm presses the
/// focused one. The ring shows once such a key is used and hides when the pointer moves or
/// presses. The game says which scope is current (<see cref="ScopeProvider"/>) and where the
/// ring is drawn (<see cref="RingParent"/>, a canvas node: the ring goes last, over everything).
/// </summary>
public sealed class FocusNavigator
{
    public const float RingPadding = 6f;
    public const float RingThickness = 5f;

    private static readonly Comparison<FocusItem> ReadingOrder = static (a, b) =>
    {
        // Rows from the top, left to right within a row.
        var pa = Centre(a);
        var pb = Centre(b);
        return MathF.Abs(pa.Y - pb.Y) > 24f ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
    };

    private readonly EventSystem _events;
    private readonly List<FocusItem> _items = new();
    private readonly List<Vector2> _centres = new();
    private readonly List<Selectable> _found = new();
    private bool _collected;
    private bool _growing;
    private int _collectedVersion;
    private int _collectedStamp;
    private Node? _scopeRoot;
    private Vector2 _lastPointer;
    private bool _hasPointer;
    private Node? _ring;
    private Node? _scopeRingParent;

    internal FocusNavigator(EventSystem events) => _events = events;

    /// <summary>The scope the keys work in this frame; null: none.</summary>
    public Func<FocusScope?>? ScopeProvider { get; set; }

    /// <summary>
    /// A number the game moves on when its choice of scope may change for a reason the tree does
    /// not show (a level change under a cover); read every frame, so it must be cheap.
    /// </summary>
    public Func<int>? ScopeStamp { get; set; }

    /// <summary>
    /// How many times the scope was collected from the game and the tree. In keyboard mode it
    /// is collected again on a key, when the tree, the stamp or a control's place changed since,
    /// and while a control passed over was of no size (one scaling in); a steady frame reuses
    /// what it found.
    /// </summary>
    public int Collections { get; private set; }

    /// <summary>The root of the scope the keys worked in in the last processed frame (null: none, or no key in use).</summary>
    public Node? ScopeRoot => KeyboardMode ? _scopeRoot : null;

    /// <summary>The canvas node the ring is drawn under; without it no ring is drawn.</summary>
    public Node? RingParent { get; set; }

    /// <summary>A key moved or pressed since the pointer last moved: the ring and the key hints show.</summary>
    public bool KeyboardMode { get; private set; }

    public Selectable? Focused { get; private set; }

    /// <summary>The ring's node, once made.</summary>
    public Node? Ring => _ring;

    /// <summary>The current scope's controls in focus order, as found in the last processed frame.</summary>
    public IReadOnlyList<FocusItem> Items => _items;

    /// <summary>The controls of <paramref name="scope"/> in focus order.</summary>
    public List<FocusItem> Collect(FocusScope scope)
    {
        var found = new List<FocusItem>();
        CollectInto(scope, found);
        return found;
    }

    /// <summary>The scope is collected again at the next processed frame, whatever changed.</summary>
    public void Refresh() => _collected = false;

    /// <summary>Runs one frame: the pointer or the keys decide the mode, then the focus moves or presses.</summary>
    public void Process(InputSnapshot input)
    {
        // A finger put down by a key (Space, a gamepad's A) is the keys at work, not the mouse: where
        // it presses is no mouse move, and a drive on it leaves the ring ready for the dialog after it.
        bool byKey = input.PointerByKey;
        bool moved = !byKey && _hasPointer && input.PointerPosition != _lastPointer;
        if (!byKey)
        {
            _lastPointer = input.PointerPosition;
            _hasPointer = true;
        }

        if (moved || (input.PointerPressed && !byKey && input.Keys == UIKeys.None))
        {
            KeyboardMode = false;
        }

        bool wasKeyboard = KeyboardMode;
        if (input.Keys != UIKeys.None || input.BackPressed || (input.PointerPressed && byKey))
        {
            KeyboardMode = true;
        }

        if (!KeyboardMode)
        {
            // Nothing to steer or show: the scope is looked at again when a key comes.
            _collected = false;
            PlaceRing();
            return;
        }

        int stamp = SafeStamp();
        if (input.Keys != UIKeys.None || !_collected || _growing || stamp != _collectedStamp || _events.World.StructureVersion != _collectedVersion || Moved())
        {
            Recollect(stamp);
        }

        if (_scopeRoot != null && _events.FocusedInput == null)
        {
            // The first move key only shows where the focus is.
            Steer(wasKeyboard || Focused == null ? input.Keys : input.Keys & ~UIKeys.Moves);
        }

        PlaceRing();
    }

    /// <summary>Asks the game for the scope and finds its controls again, keeping the focus where it still can be.</summary>
    private void Recollect(int stamp)
    {
        Collections++;

        // Set again by any control of no size that the game's choice or this collection passes over.
        _growing = false;
        var scope = SafeScope();
        _scopeRingParent = scope?.RingParent;
        _items.Clear();
        if (scope == null)
        {
            _scopeRoot = null;
            Focused = null;
        }
        else
        {
            CollectInto(scope, _items);
            if (scope.Root != _scopeRoot || (Focused != null && IndexOf(Focused) < 0) || (Focused == null && !scope.StartsUnfocused))
            {
                _scopeRoot = scope.Root;
                Focused = scope.StartsUnfocused ? null
                    : scope.Default != null && IndexOf(scope.Default) >= 0 ? scope.Default
                    : _items.Count > 0 ? _items[0].Control : null;
            }
        }

        _centres.Clear();
        foreach (var item in _items)
        {
            _centres.Add(Centre(item));
        }

        // Read after the game answered: working out the scope may itself have touched the tree.
        _collectedVersion = _events.World.StructureVersion;
        _collectedStamp = stamp;
        _collected = true;
    }

    /// <summary>A control left its place since it was collected (a panel popping in, a list sliding): order and reach may differ.</summary>
    private bool Moved()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Control.IsDestroyed || Centre(_items[i]) != _centres[i])
            {
                return true;
            }
        }

        return false;
    }

    private void CollectInto(FocusScope scope, List<FocusItem> found)
    {
        if (scope.Items != null)
        {
            foreach (var item in scope.Items)
            {
                if (item.Control != null && Reachable(item.Control, requireHit: false))
                {
                    found.Add(item);
                }
            }

            return;
        }

        _found.Clear();
        FindControls(scope.Root, _found);
        foreach (var control in _found)
        {
            if (Reachable(control, requireHit: true))
            {
                found.Add(new FocusItem(control));
            }
        }

        _found.Clear();
        found.Sort(ReadingOrder);
    }

    /// <summary>The live buttons and toggles under <paramref name="node"/>, parent first, without a list per level.</summary>
    private static void FindControls(Node node, List<Selectable> into)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable control and (Button or Toggle) && !control.IsDestroyed)
            {
                into.Add(control);
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FindControls(children[i], into);
        }
    }

    /// <summary>Moves the focus to <paramref name="control"/> when the current scope holds it.</summary>
    public void FocusOn(Selectable control)
    {
        if (IndexOf(control) >= 0)
        {
            Focused = control;
        }
    }

    /// <summary>What a key press on the focused control does: a button clicks, a toggle switches.</summary>
    public static void Press(Selectable control)
    {
        if (!control.IsInteractable)
        {
            return;
        }

        try
        {
            switch (control)
            {
                case Button button:
                    button.OnClick.Invoke();
                    break;
                case Toggle toggle:
                    toggle.IsOn = !toggle.IsOn;
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "interface key press");
        }
    }

    private void Steer(UIKeys keys)
    {
        if (_items.Count == 0)
        {
            return;
        }

        if (Focused == null)
        {
            if ((keys & UIKeys.Moves) != 0)
            {
                Focused = _items[(keys & (UIKeys.Previous | UIKeys.Up | UIKeys.Left)) != 0 ? _items.Count - 1 : 0].Control;
            }

            return;
        }

        int at = IndexOf(Focused);
        if ((keys & UIKeys.Next) != 0)
        {
            Focused = _items[(at + 1) % _items.Count].Control;
        }
        else if ((keys & UIKeys.Previous) != 0)
        {
            Focused = _items[(at - 1 + _items.Count) % _items.Count].Control;
        }
        else if ((keys & (UIKeys.Up | UIKeys.Down | UIKeys.Left | UIKeys.Right)) != 0)
        {
            var way = (keys & UIKeys.Up) != 0 ? Vector2.UnitY : (keys & UIKeys.Down) != 0 ? -Vector2.UnitY : (keys & UIKeys.Left) != 0 ? -Vector2.UnitX : Vector2.UnitX;
            bool forward = way == -Vector2.UnitY || way == Vector2.UnitX;
            Focused = Nearest(at, way) ?? _items[forward ? (at + 1) % _items.Count : (at - 1 + _items.Count) % _items.Count].Control;
        }

        if ((keys & UIKeys.Confirm) != 0 && Focused != null)
        {
            Press(Focused);
        }
    }

    /// <summary>The closest control that lies in direction <paramref name="way"/>, sideways distance counting double.</summary>
    private Selectable? Nearest(int from, Vector2 way)
    {
        var origin = Centre(_items[from]);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            if (i == from)
            {
                continue;
            }

            var d = Centre(_items[i]) - origin;
            float along = Vector2.Dot(d, way);
            if (along <= 1f)
            {
                continue;
            }

            float side = MathF.Abs((d.X * way.Y) - (d.Y * way.X));
            float score = along + (2f * side);
            if (score < bestScore)
            {
                bestScore = score;
                best = _items[i].Control;
            }
        }

        return best;
    }

    private int IndexOf(Selectable control)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Control == control)
            {
                return i;
            }
        }

        return -1;
    }

    private int SafeStamp()
    {
        try
        {
            return ScopeStamp?.Invoke() ?? 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "interface focus stamp");
            return _collectedStamp + 1;
        }
    }

    private FocusScope? SafeScope()
    {
        try
        {
            return ScopeProvider?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "interface focus scope");
            return null;
        }
    }

    /// <summary>
    /// Live, interactable, of some size, and (for controls found in the tree) the one a tap on
    /// its middle would press: hidden, covered and clipped controls are left out.
    /// </summary>
    private bool Reachable(Selectable control, bool requireHit)
    {
        if (control.IsDestroyed || !control.IsInteractable || !control.Node.ActiveInHierarchy)
        {
            return false;
        }

        var rect = control.Node.GetComponent<RectTransform>();
        if (rect == null || rect.Canvas == null)
        {
            return false;
        }

        var bounds = rect.CanvasBounds;
        if (!(bounds.Width > 1f && bounds.Height > 1f))
        {
            // Most likely scaling in from nothing, with no change to the tree: look again next frame.
            _growing = true;
            return false;
        }

        if (!requireHit)
        {
            return true;
        }

        var hit = _events.Raycast(rect.LocalToScreen(rect.Rect.Center));
        return hit != null && EventSystem.PressHandlerOf(hit.Node) == control;
    }

    private static Vector2 Centre(FocusItem item)
    {
        var rect = (item.RingAround ?? item.Control.Node.GetComponent<RectTransform>())!;
        return rect.CanvasBounds.Center;
    }

    private void PlaceRing()
    {
        var parent = _scopeRingParent is { IsDestroyed: false } own ? own : RingParent;
        bool show = KeyboardMode && Focused != null && parent != null && !parent.IsDestroyed;
        if (!show)
        {
            if (_ring != null && !_ring.IsDestroyed)
            {
                _ring.SetActive(false);
            }

            return;
        }

        var ring = MakeRing(parent!);
        int at = IndexOf(Focused!);
        var around = (at >= 0 ? _items[at].RingAround : null) ?? Focused!.Node.GetComponent<RectTransform>();
        if (around == null)
        {
            ring.SetActive(false);
            return;
        }

        var bounds = around.CanvasBounds;
        var rect = ring.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = bounds.Center;
        rect.SizeDelta = bounds.Size + new Vector2(2f * RingPadding);
        ring.SetActive(true);
        if (ring.SiblingIndex != parent!.Children.Count - 1)
        {
            ring.SetSiblingIndex(parent.Children.Count - 1);
        }
    }

    private Node MakeRing(Node parent)
    {
        if (_ring != null && !_ring.IsDestroyed)
        {
            // One ring: it moves to the canvas of the scope rather than leaving a copy behind.
            if (_ring.Parent != parent)
            {
                _ring.SetParent(parent);
            }

            return _ring;
        }

        _ring = parent.AddChild("FocusRing");
        var rect = _ring.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);

        // A dark edge outside a bright one, so the ring reads on light and dark panels alike.
        Bar("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -RingThickness), new Vector2(0, RingThickness));
        Bar("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, RingThickness), new Vector2(0, RingThickness));
        Bar("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(RingThickness, 0), new Vector2(RingThickness, 0));
        Bar("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-RingThickness, 0), new Vector2(RingThickness, 0));
        return _ring;

        void Bar(string name, Vector2 min, Vector2 max, Vector2 inward, Vector2 size)
        {
            for (int layer = 0; layer < 2; layer++)
            {
                var bar = _ring!.AddChild(name + (layer == 0 ? "Edge" : ""));
                var r = bar.AddComponent<RectTransform>();
                r.AnchorMin = min;
                r.AnchorMax = max;
                r.SizeDelta = layer == 0 ? size * 1.8f : size;
                r.AnchoredPosition = layer == 0 ? -inward * 0.2f : inward * 0.5f;
                var image = bar.AddComponent<Image>();
                image.RaycastTarget = false;
                image.Color = layer == 0 ? new Vector4(0.1f, 0.08f, 0.05f, 0.85f) : new Vector4(1f, 0.86f, 0.2f, 1f);
            }
        }
    }
}
