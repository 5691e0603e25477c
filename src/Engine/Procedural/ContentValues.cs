/*
 * Reads JSON values into engine types, reporting bad input through a false result and an error
 * text instead of an exception. Register ties one public parser to each target type, and the
 * parsers keep no state between calls. Materials and animation states are read property by
 * property: a switch on the key picks a helper that checks the value's kind and passes it to a
 * setter lambda. The first bad or unknown key ends the reading, and each level puts its own place
 * in front of the error on the way out. Numbers go through TryFloat, apart from burst counts,
 * which must be whole.
 */
using System.Numerics;
using System.Text.Json;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// Teaches a component registry the rendering values that generated templates write:
/// colours, materials, particle ranges and bursts, and animation states with their keys.
/// Call once on the registry the game's content library uses.
/// <code>
/// "Color": "#D04030" or [0.8, 0.25, 0.2] or [r, g, b, a]
/// "StartSize": 0.5 or [0.3, 0.8]                  (FloatRange)
/// "StartColor": "#FFFFFF" or ["#FFFFFF", "#CCCCCC"] (ColorRange)
/// "Bursts": [[0, 30], [0.2, 10]]                  (time, count)
/// "Material": { "Color": "#FFFFFF80", "Blend": "AlphaBlend", "Unlit": true }
/// "States": [{ "Name": "Drop", "Loop": false, "Curves": [
///     { "Path": "Body", "Property": "Position", "Interpolation": "Smooth", "Keys": [[0, 0, 0, 0], [0.1, 0, -0.2, 0]] } ] }]
/// </code>
/// </summary>
public static class ContentValues
{
    /// <summary>
    /// Returns the registry it was given, so the call can be chained; a null registry throws before
    /// any parser is added.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.AddValueParser<Color>(ParseColor);
        registry.AddValueParser<FloatRange>(ParseFloatRange);
        registry.AddValueParser<ColorRange>(ParseColorRange);
        registry.AddValueParser<ParticleBurst>(ParseBurst);
        registry.AddValueParser<Material>(ParseMaterial);
        registry.AddValueParser<AnimationState>(ParseState);
        return registry;
    }

    /// <summary>
    /// A string must be hex, while an array is read as float components, passed on without
    /// clamping. [0.8, 0.25, 0.2] has no fourth entry and so gets alpha 1. On false, only the error
    /// is meant to be used.
    /// </summary>
    public static bool ParseColor(JsonElement json, out Color value, out string error)
    {
        value = Color.White;
        error = "";
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(json.GetString(), out value))
            {
                return true;
            }

            error = $"\"{json.GetString()}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")";
            return false;
        }

        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4 && TryFloats(json, out var f))
        {
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }

        error = "expected a colour as \"#RRGGBB\" or [r, g, b(, a)], got " + Show(json);
        return false;
    }

    public static bool ParseFloatRange(JsonElement json, out FloatRange value, out string error)
    {
        value = default;
        error = "";
        // A lone number becomes a range through FloatRange's conversion from float. One that does
        // not fit a float falls through to the error below.
        if (json.ValueKind == JsonValueKind.Number && TryFloat(json, out var single))
        {
            value = single;
            return true;
        }

        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && TryFloats(json, out var f))
        {
            value = new FloatRange(f[0], f[1]);
            return true;
        }

        error = "expected a number or [min, max], got " + Show(json);
        return false;
    }

    public static bool ParseColorRange(JsonElement json, out ColorRange value, out string error)
    {
        value = Color.White;
        // An array of two could be mistaken for a colour's components, so the first element
        // decides. ["#FFFFFF", "#CCCCCC"] and [[1, 0, 0], [0, 1, 0]] are pairs of colours, whereas
        // [1, 0, 0] is one colour. [1, 0] also goes to ParseColor, which refuses it for its
        // length.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2
            && json[0].ValueKind != JsonValueKind.Number)
        {
            if (ParseColor(json[0], out var a, out error) && ParseColor(json[1], out var b, out error))
            {
                value = new ColorRange(a, b);
                return true;
            }

            return false;
        }

        // One colour fills the range through ColorRange's conversion from Color; a failure keeps
        // ParseColor's message.
        if (ParseColor(json, out var c, out error))
        {
            value = c;
            return true;
        }

        return false;
    }

    public static bool ParseBurst(JsonElement json, out ParticleBurst value, out string error)
    {
        value = default;
        error = "";
        // The kind of json[1] is tested first because TryGetInt32 throws on anything but a number.
        // A count such as 2.5 or -1 is refused, while 0 is accepted.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && TryFloat(json[0], out var time)
            && json[1].ValueKind == JsonValueKind.Number && json[1].TryGetInt32(out var count) && count >= 0)
        {
            value = new ParticleBurst(time, count);
            return true;
        }

        error = "expected a burst as [time, count], got " + Show(json);
        return false;
    }

    public static bool ParseMaterial(JsonElement json, out Material value, out string error)
    {
        // The lambdas below cannot capture an out parameter, so they write to this local, which is
        // the same object as value. After a failure value therefore holds whatever was read before
        // the bad key.
        var material = new Material();
        value = material;
        error = "";
        if (json.ValueKind != JsonValueKind.Object)
        {
            error = "expected a material object, got " + Show(json);
            return false;
        }

        foreach (var p in json.EnumerateObject())
        {
            // Key names are case-sensitive, and a repeated key overwrites the earlier one. A JSON
            // null is refused for these keys, so a property keeps its default only when its key is
            // left out.
            bool ok = p.Name switch
            {
                "Name" => String(p.Value, s => material.Name = s, out error),
                "Color" => ParseColor(p.Value, out var c, out error) && Set(() => material.Color = c),
                "TexturePath" => String(p.Value, s => material.TexturePath = s, out error),
                "Unlit" => Bool(p.Value, b => material.Unlit = b, out error),
                "DoubleSided" => Bool(p.Value, b => material.DoubleSided = b, out error),
                "ReceivesFog" => Bool(p.Value, b => material.ReceivesFog = b, out error),
                "Blend" => EnumValue<BlendMode>(p.Value, b => material.Blend = b, out error),
                _ => Fail($"unknown material key \"{p.Name}\"", out error),
            };
            if (!ok)
            {
                error = $"material {p.Name}: {error}";
                return false;
            }
        }

        return true;
    }

    public static bool ParseState(JsonElement json, out AnimationState value, out string error)
    {
        value = new AnimationState();
        error = "";
        if (json.ValueKind != JsonValueKind.Object)
        {
            error = "expected an animation state object, got " + Show(json);
            return false;
        }

        // Serves the setter lambdas, which cannot capture the out parameter value.
        var state = value;
        foreach (var p in json.EnumerateObject())
        {
            bool ok = p.Name switch
            {
                "Name" => String(p.Value, s => state.Name = s, out error),
                "Length" => Number(p.Value, f => state.Length = f, out error),
                "Loop" => Bool(p.Value, b => state.Loop = b, out error),
                "Speed" => Number(p.Value, f => state.Speed = f, out error),
                "Curves" => ParseCurves(p.Value, state, out error),
                _ => Fail($"unknown animation state key \"{p.Name}\"", out error),
            };
            if (!ok)
            {
                // Quotes the name as known so far, so a Name written after the faulty key does not
                // show up here. A short key in a state named first reads: animation state "Drop"
                // Curves: curve 0 Keys: key 1 must be [time, x, y, z], got [0.1, 0].
                error = $"animation state \"{state.Name}\" {p.Name}: {error}";
                return false;
            }
        }

        // Checked only after the loop, since Name may stand anywhere in the object.
        if (string.IsNullOrEmpty(state.Name))
        {
            error = "an animation state needs a Name";
            return false;
        }

        return true;
    }

    private static bool ParseCurves(JsonElement json, AnimationState state, out string error)
    {
        error = "";
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Fail("expected an array of curves", out error);
        }

        var curves = new List<AnimationCurve>();
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                return Fail("a curve must be an object", out error);
            }

            var curve = new AnimationCurve();
            foreach (var p in item.EnumerateObject())
            {
                bool ok = p.Name switch
                {
                    "Path" => String(p.Value, s => curve.Path = s, out error),
                    "Property" => EnumValue<AnimatedProperty>(p.Value, v => curve.Property = v, out error),
                    "Interpolation" => EnumValue<KeyInterpolation>(p.Value, v => curve.Interpolation = v, out error),
                    "Keys" => ParseKeys(p.Value, curve, out error),
                    _ => Fail($"unknown curve key \"{p.Name}\"", out error),
                };
                if (!ok)
                {
                    // The curve is added only once it is complete, so the count is the zero-based
                    // index of the one being read.
                    error = $"curve {curves.Count} {p.Name}: {error}";
                    return false;
                }
            }

            curves.Add(curve);
        }

        // Assigned only when every curve was read; a failure leaves the state's curves as they
        // were.
        state.Curves = curves.ToArray();
        return true;
    }

    private static bool ParseKeys(JsonElement json, AnimationCurve curve, out string error)
    {
        error = "";
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Fail("expected an array of [time, x, y, z] keys", out error);
        }

        var keys = new List<Keyframe>();
        foreach (var k in json.EnumerateArray())
        {
            // The array test must come first, because GetArrayLength throws on other kinds. Keys
            // keep the order they are written in; [0.1, 0, -0.2, 0] becomes time 0.1 with the
            // vector (0, -0.2, 0).
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4 || !TryFloats(k, out var f))
            {
                return Fail($"key {keys.Count} must be [time, x, y, z], got {Show(k)}", out error);
            }

            keys.Add(new Keyframe(f[0], new Vector3(f[1], f[2], f[3])));
        }

        curve.Keys = keys.ToArray();
        return true;
    }

    /// <summary>
    /// Turns an assignment into a true result, so that it can follow &amp;&amp; in a switch arm and
    /// run only after the parse succeeded.
    /// </summary>
    private static bool Set(Action act)
    {
        act();
        return true;
    }

    /// <summary>
    /// Sets the error and yields false in one expression, as the switch arms and return statements
    /// need.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }

    private static bool String(JsonElement json, Action<string> set, out string error)
    {
        error = "";
        if (json.ValueKind == JsonValueKind.String)
        {
            set(json.GetString()!);
            return true;
        }

        return Fail("expected a string, got " + Show(json), out error);
    }

    private static bool Bool(JsonElement json, Action<bool> set, out string error)
    {
        error = "";
        if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            set(json.GetBoolean());
            return true;
        }

        return Fail("expected true or false, got " + Show(json), out error);
    }

    /// <summary>
    /// Shares TryFloat's limits, so a number too large for a float is refused with the same message
    /// as a wrong kind.
    /// </summary>
    private static bool Number(JsonElement json, Action<float> set, out string error)
    {
        error = "";
        if (TryFloat(json, out var f))
        {
            set(f);
            return true;
        }

        return Fail("expected a number, got " + Show(json), out error);
    }

    private static bool EnumValue<T>(JsonElement json, Action<T> set, out string error)
        where T : struct, Enum
    {
        error = "";
        // Enum.TryParse also accepts numbers in text, so "1" could pass IsDefined as a member's
        // value; the digit test refuses it. Indexing [0] cannot fail on an empty string, because
        // TryParse has already returned false for it. Case must match exactly.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse<T>(json.GetString(), ignoreCase: false, out var v)
            && Enum.IsDefined(v) && !char.IsDigit(json.GetString()![0]))
        {
            set(v);
            return true;
        }

        return Fail($"{Show(json)} is not a {typeof(T).Name} (one of {string.Join(", ", Enum.GetNames<T>())})", out error);
    }

    /// <summary>
    /// The caller must have checked that json is an array. The result has one entry per element,
    /// which lets callers rely on the length they tested; on false it is only partly filled.
    /// </summary>
    private static bool TryFloats(JsonElement json, out float[] values)
    {
        values = new float[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!TryFloat(item, out values[i++]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryFloat(JsonElement json, out float value)
    {
        value = 0f;
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out var d))
        {
            return false;
        }

        value = (float)d;
        // The cast can overflow: 1e40 is a valid double but becomes infinity as a float, and is
        // refused here so that no infinite value reaches a component.
        return float.IsFinite(value);
    }

    private static string Show(JsonElement json)
    {
        var raw = json.GetRawText();
        // Keeps error messages short: 41 characters or more are cut to 37 plus three dots, 40 in
        // all. Raw text keeps the quotes, so the string "1" can be told from the number 1.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
