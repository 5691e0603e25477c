/*
 * Turns JSON elements into the engine's colours, ranges, bursts, keyframes, curves, animation
 * states, materials and skies, answering false with a message when a value doesn't fit. Value
 * readers check an element's kind and length before reading its content. Object readers create a
 * target and give ReadObject a lambda that picks a setter helper by member name; the helper checks
 * the value, assigns it and returns an empty string, or returns the problem. List applies another
 * reader to each array element, so a nested error collects its path on the way out. No state is
 * kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace HaulRoad.Engine.Rendering;

/// <summary>
/// Readers for the rendering values a template authors, each in the shape
/// <c>bool (JsonElement json, out T value, out string error)</c> so that a template loader can
/// register them per type. Forms:
/// <list type="bullet">
/// <item>colour: "#RRGGBB" or "#RRGGBBAA", or [r, g, b] / [r, g, b, a] in 0..1;</item>
/// <item>float range: a number, or [min, max]; colour range: a colour, or [colour, colour];</item>
/// <item>burst: [time, count];</item>
/// <item>animation state: {"Name", "Length", "Loop", "Speed", "Curves": [{"Path", "Property", "Interpolation", "Keys": [[t, x, y, z], ...]}]};</item>
/// <item>material: {"Name", "Color", "TexturePath", "Unlit", "Blend", "DoubleSided", "ReceivesFog"};</item>
/// <item>sky: {"Name", "TopColor", "HorizonColor", "BottomColor", "Exponent", "TexturePath"}.</item>
/// </list>
/// Unknown members are errors, so that a misspelt name is reported rather than ignored.
/// </summary>
public static class RenderJson
{
    public static bool TryReadColor(JsonElement json, out Color value, out string error)
    {
        value = Color.White;
        error = "";
        if (json.ValueKind == JsonValueKind.String)
        {
            // A string that doesn't parse leaves this branch without returning and reaches the
            // shared error below, the same one a wrong kind or length gets.
            if (Color.TryParseHex(json.GetString(), out value))
            {
                return true;
            }
        }
        else if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4 && Numbers(json, out var f))
        {
            // Three numbers make an opaque colour: [1, 0.5, 0] is read with alpha 1.
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }

        error = $"expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1), got {Show(json)}";
        return false;
    }

    public static bool TryReadFloatRange(JsonElement json, out FloatRange value, out string error)
    {
        value = default;
        error = "";
        if (json.ValueKind == JsonValueKind.Number && Finite(json, out var v))
        {
            // The implicit conversion sets both bounds, so 5 becomes (5, 5), a constant.
            value = v;
            return true;
        }

        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && Numbers(json, out var f))
        {
            // The bounds are kept in the order written; FloatRange.Lerp blends between them
            // whichever is larger.
            value = new FloatRange(f[0], f[1]);
            return true;
        }

        error = $"expected a number or [min, max], got {Show(json)}";
        return false;
    }

    public static bool TryReadColorRange(JsonElement json, out ColorRange value, out string error)
    {
        value = default;
        // A two-element array is a range unless its first element is a number, since a colour
        // array also starts with one. ["#FF0000", "#0000FF"] is read here, while [1, 0, 0] goes on
        // to be read as a single colour.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && json[0].ValueKind != JsonValueKind.Number)
        {
            // Reading stops at the first bad colour, so the error describes that one and isn't
            // overwritten by the second read.
            if (TryReadColor(json[0], out var a, out error) && TryReadColor(json[1], out var b, out error))
            {
                value = new ColorRange(a, b);
                return true;
            }

            return false;
        }

        var ok = TryReadColor(json, out var c, out error);
        // A lone colour becomes both ends of the range through the implicit conversion.
        value = c;
        return ok;
    }

    public static bool TryReadBurst(JsonElement json, out ParticleBurst value, out string error)
    {
        value = default;
        error = "";
        // The count is read as a float like the time, so it must be tested for being whole and not
        // negative before the cast: [0.5, 20] passes, [0.5, 2.5] and [0.5, -1] fail.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && Numbers(json, out var f) && f[1] >= 0 && f[1] == MathF.Floor(f[1]))
        {
            value = new ParticleBurst(f[0], (int)f[1]);
            return true;
        }

        error = $"expected a burst [time, count], got {Show(json)}";
        return false;
    }

    public static bool TryReadKeyframe(JsonElement json, out Keyframe value, out string error)
    {
        value = default;
        error = "";
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 4 && Numbers(json, out var f))
        {
            value = new Keyframe(f[0], new Vector3(f[1], f[2], f[3]));
            return true;
        }

        error = $"expected a key [time, x, y, z], got {Show(json)}";
        return false;
    }

    public static bool TryReadCurve(JsonElement json, out AnimationCurve value, out string error)
    {
        // The lambda fills a local because C# doesn't let a lambda capture an out parameter.
        var curve = new AnimationCurve();
        value = curve;
        return ReadObject(json, out error, (name, v) => name switch
        {
            "Path" => Text(v, s => curve.Path = s),
            "Property" => Enum<AnimatedProperty>(v, p => curve.Property = p),
            "Interpolation" => Enum<KeyInterpolation>(v, p => curve.Interpolation = p),
            "Keys" => List<Keyframe>(v, TryReadKeyframe, k => curve.Keys = k),
            _ => null,
        });
    }

    public static bool TryReadAnimationState(JsonElement json, out AnimationState value, out string error)
    {
        var state = new AnimationState();
        value = state;
        var ok = ReadObject(json, out error, (name, v) => name switch
        {
            "Name" => Text(v, s => state.Name = s),
            "Length" => Number(v, f => state.Length = f),
            "Loop" => Flag(v, b => state.Loop = b),
            "Speed" => Number(v, f => state.Speed = f),
            "Curves" => List<AnimationCurve>(v, TryReadCurve, c => state.Curves = c),
            _ => null,
        });
        // Checked after all members are read, as only then is a missing name certain; testing ok
        // first keeps an earlier, more exact error from being replaced.
        if (ok && string.IsNullOrEmpty(state.Name))
        {
            error = "an animation state needs a \"Name\"";
            return false;
        }

        return ok;
    }

    /// <summary>
    /// Members left out keep the defaults of a new Material, so {} succeeds. After a failure the
    /// members read before the bad one stay set, so use the value only when the result is true.
    /// </summary>
    public static bool TryReadMaterial(JsonElement json, out Material value, out string error)
    {
        var m = new Material();
        value = m;
        return ReadObject(json, out error, (name, v) => name switch
        {
            "Name" => Text(v, s => m.Name = s),
            "Color" => Colour(v, c => m.Color = c),
            "TexturePath" => Text(v, s => m.TexturePath = s),
            "Unlit" => Flag(v, b => m.Unlit = b),
            "Blend" => Enum<BlendMode>(v, b => m.Blend = b),
            "DoubleSided" => Flag(v, b => m.DoubleSided = b),
            "ReceivesFog" => Flag(v, b => m.ReceivesFog = b),
            _ => null,
        });
    }

    /// <summary>
    /// Member names are matched by exact case: "topColor" is reported as unknown.
    /// </summary>
    public static bool TryReadSky(JsonElement json, out SkyMaterial value, out string error)
    {
        var sky = new SkyMaterial();
        value = sky;
        return ReadObject(json, out error, (name, v) => name switch
        {
            "Name" => Text(v, s => sky.Name = s),
            "TopColor" => Colour(v, c => sky.TopColor = c),
            "HorizonColor" => Colour(v, c => sky.HorizonColor = c),
            "BottomColor" => Colour(v, c => sky.BottomColor = c),
            "Exponent" => Number(v, f => sky.Exponent = f),
            "TexturePath" => Text(v, s => sky.TexturePath = s),
            _ => null,
        });
    }

    /// <summary>
    /// A named delegate is needed because Func can't express out parameters; it lets List take
    /// TryReadKeyframe or TryReadCurve directly.
    /// </summary>
    private delegate bool Reader<T>(JsonElement json, out T value, out string error);

    /// <summary>Reads each member through <paramref name="member"/>: null for an unknown name, "" when read, else the error.</summary>
    private static bool ReadObject(JsonElement json, out string error, Func<string, JsonElement, string?> member)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            error = $"expected an object, got {Show(json)}";
            return false;
        }

        // Members are handled in document order and the first problem ends the read. A name given
        // twice is set twice, so the later value wins.
        foreach (var p in json.EnumerateObject())
        {
            var problem = member(p.Name, p.Value);
            if (problem == null)
            {
                error = $"unknown member \"{p.Name}\"";
                return false;
            }

            if (problem.Length > 0)
            {
                // Each level puts its member name in front, and List adds the index, giving for
                // example "Curves": [0]: "Keys": [2]: expected a key...
                error = $"\"{p.Name}\": {problem}";
                return false;
            }
        }

        error = "";
        return true;
    }

    /// <summary>
    /// A JSON null is refused too, so the setter always gets a real string; to keep a default,
    /// leave the member out.
    /// </summary>
    private static string Text(JsonElement v, Action<string> set)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            return "expected a string, got " + Show(v);
        }

        set(v.GetString()!);
        return "";
    }

    private static string Number(JsonElement v, Action<float> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !Finite(v, out var f))
        {
            return "expected a number, got " + Show(v);
        }

        set(f);
        return "";
    }

    private static string Flag(JsonElement v, Action<bool> set)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return "expected true or false, got " + Show(v);
        }

        set(v.GetBoolean());
        return "";
    }

    private static string Colour(JsonElement v, Action<Color> set)
    {
        if (!TryReadColor(v, out var c, out var error))
        {
            return error;
        }

        set(c);
        return "";
    }

    private static string Enum<T>(JsonElement v, Action<T> set)
        where T : struct, System.Enum
    {
        // System.Enum is written out because this method hides the name. TryParse also accepts
        // numeric text such as "0", which the digit test refuses, and comma-joined names, whose
        // combined value must pass IsDefined. TryParse fails on an empty string, so the [0] index
        // is reached only with text present. Case must match.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), out var e) && System.Enum.IsDefined(e) && !char.IsDigit(v.GetString()![0]))
        {
            set(e);
            return "";
        }

        return $"{Show(v)} is not a {typeof(T).Name} (one of {string.Join(", ", System.Enum.GetNames<T>())})";
    }

    private static string List<T>(JsonElement v, Reader<T> read, Action<T[]> set)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            return "expected an array, got " + Show(v);
        }

        var items = new T[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Elements go straight into the array, but it is handed to the setter only once all
            // have been read, so a bad element leaves the property untouched.
            if (!read(item, out items[i], out var error))
            {
                return $"[{i}]: {error}";
            }

            i++;
        }

        set(items);
        return "";
    }

    private static bool Numbers(JsonElement array, out float[] values)
    {
        values = new float[array.GetArrayLength()];
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            // The kind test must come first, since GetDouble throws on anything but a number. On
            // false the array is only partly filled.
            if (item.ValueKind != JsonValueKind.Number || !Finite(item, out values[i++]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Finite(JsonElement number, out float value)
    {
        value = (float)number.GetDouble();
        // Rejects numbers too large for a float: 1e39 is a valid double but turns into infinity in
        // the cast.
        return float.IsFinite(value);
    }

    private static string Show(JsonElement json)
    {
        var raw = json.GetRawText();
        // Keeps messages short: 41 characters or more are cut to 37 plus the dots, 40 in all.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
