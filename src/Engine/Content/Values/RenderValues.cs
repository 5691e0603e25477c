/*
 * Converts authored JSON into the values used by rendering, particles and animation. Compact forms
 * are recognised by JSON kind and array length; object forms start from a new instance and let
 * JsonMembers.Read pass each member to a switch that sets it. Larger readers take smaller ones as
 * delegates, so a state reads curves and a curve reads keys, and an error gains the member name
 * and index on its way out. Readers report failure through the return value and error text and do
 * not log, and a value is meant for use only after true.
 */
using System.Numerics;
using System.Text.Json;
using HaulRoad.Engine.Rendering;
using static HaulRoad.Engine.Content.Values.JsonMembers;

namespace HaulRoad.Engine.Content.Values;

/// <summary>
/// Readers for the rendering values templates and material files author, each a
/// <see cref="ValueParser{T}"/>. Forms:
/// <code>
/// colour       "#RRGGBB", "#RRGGBBAA", [r, g, b] or [r, g, b, a] in 0..1
/// float range  0.5 or [min, max];  colour range: a colour or [colour, colour]
/// burst        [time, count]
/// key          [time, x, y, z]
/// curve        { "Path", "Property", "Interpolation", "Keys": [key, ...] }
/// state        { "Name", "Length", "Loop", "Speed", "Curves": [curve, ...] }
/// material     { "Name", "Color", "TexturePath", "Unlit", "Blend", "DoubleSided", "ReceivesFog" }
/// sky          { "Name", "TopColor", "HorizonColor", "BottomColor", "Exponent", "TexturePath" }
/// </code>
/// </summary>
public static class RenderValues
{
    public static bool TryReadColor(JsonElement json, out Color value, out string error)
    {
        error = "";
        // A string that is not valid hex falls through: the number test refuses it as well, and it
        // ends at the error below with white as the value.
        if (json.ValueKind == JsonValueKind.String && Color.TryParseHex(json.GetString(), out value))
        {
            return true;
        }

        if (JsonValue.TryNumbers(json, 3, 4, out var f))
        {
            // Three numbers give an opaque colour: [1, 0.5, 0] becomes (1, 0.5, 0) with alpha 1.
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }

        value = Color.White;
        error = JsonValue.Expected("a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1)", json);
        return false;
    }

    public static bool TryReadFloatRange(JsonElement json, out FloatRange value, out string error)
    {
        value = default;
        error = "";
        if (JsonValue.TryNumber(json, out var single))
        {
            // A single number becomes a range through FloatRange's implicit conversion from float.
            value = single;
            return true;
        }

        if (JsonValue.TryNumbers(json, 2, out var f))
        {
            value = new FloatRange(f[0], f[1]);
            return true;
        }

        error = JsonValue.Expected("a number or [min, max]", json);
        return false;
    }

    public static bool TryReadColorRange(JsonElement json, out ColorRange value, out string error)
    {
        value = default;
        // [1, 1, 1] is one colour; a pair of colours starts with a string or an array.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && json[0].ValueKind != JsonValueKind.Number)
        {
            // Evaluation stops at the first bad colour, so the error describes that one. Both
            // calls write to the same error, which ends empty when both succeed.
            if (TryReadColor(json[0], out var a, out error) && TryReadColor(json[1], out var b, out error))
            {
                value = new ColorRange(a, b);
                return true;
            }

            return false;
        }

        // Everything else is tried as one colour, so a pair of plain numbers such as [1, 0] is
        // refused here with the colour message. On failure the value comes from the white that
        // TryReadColor hands back.
        var ok = TryReadColor(json, out var c, out error);
        value = c;
        return ok;
    }

    public static bool TryReadBurst(JsonElement json, out ParticleBurst value, out string error)
    {
        value = default;
        error = "";
        // The length test must precede the indexing, which throws when out of range. The count
        // must be a whole number of at least zero: [0.5, 20] is accepted, while [0.5, 2.5] and
        // [0.5, -1] are refused.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2
            && JsonValue.TryNumber(json[0], out var time) && JsonValue.TryInt(json[1], out var count) && count >= 0)
        {
            value = new ParticleBurst(time, count);
            return true;
        }

        error = JsonValue.Expected("a burst [time, count]", json);
        return false;
    }

    public static bool TryReadKeyframe(JsonElement json, out Keyframe value, out string error)
    {
        value = default;
        error = "";
        if (JsonValue.TryNumbers(json, 4, out var f))
        {
            // [0.5, 1, 2, 3] becomes time 0.5 with the vector (1, 2, 3). All four numbers are
            // required, whatever property the curve animates.
            value = new Keyframe(f[0], new Vector3(f[1], f[2], f[3]));
            return true;
        }

        error = JsonValue.Expected("a key [time, x, y, z]", json);
        return false;
    }

    public static bool TryReadCurve(JsonElement json, out AnimationCurve value, out string error)
    {
        // A lambda cannot capture an out parameter, so the setters write to this local and value
        // is assigned from it beforehand. That works only while AnimationCurve is a class; with a
        // struct, value would stay a copy of the defaults. The object readers below follow the
        // same pattern.
        var curve = new AnimationCurve();
        value = curve;
        // Member names are case-sensitive, and a null answer makes Read fail with "unknown
        // member". A bad third key comes back as "Keys": [2]: followed by the key reader's
        // message. Members left out keep the defaults of a new curve, so an empty object is
        // accepted.
        return Read(json, out error, (name, v) => name switch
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
        var ok = Read(json, out error, (name, v) => name switch
        {
            "Name" => Text(v, s => state.Name = s),
            "Length" => Number(v, f => state.Length = f),
            "Loop" => Flag(v, b => state.Loop = b),
            "Speed" => Number(v, f => state.Speed = f),
            "Curves" => List<AnimationCurve>(v, TryReadCurve, c => state.Curves = c),
            _ => null,
        });
        // Checked after all members are read because they may come in any order; this catches both
        // a missing Name and an empty one. Testing ok first keeps an earlier, more specific error
        // from being overwritten.
        if (ok && string.IsNullOrEmpty(state.Name))
        {
            error = "an animation state needs a Name";
            return false;
        }

        return ok;
    }

    public static bool TryReadMaterial(JsonElement json, out Material value, out string error)
    {
        var m = new Material();
        value = m;
        // Reading stops at the first bad member, so one error is reported at a time and later
        // members are not set. Name is optional here, unlike in an animation state.
        return Read(json, out error, (name, v) => name switch
        {
            "Name" => Text(v, s => m.Name = s),
            "Color" => Value<Color>(v, TryReadColor, c => m.Color = c),
            "TexturePath" => Text(v, s => m.TexturePath = s),
            "Unlit" => Flag(v, b => m.Unlit = b),
            "Blend" => Enum<BlendMode>(v, b => m.Blend = b),
            "DoubleSided" => Flag(v, b => m.DoubleSided = b),
            "ReceivesFog" => Flag(v, b => m.ReceivesFog = b),
            _ => null,
        });
    }

    public static bool TryReadSky(JsonElement json, out SkyMaterial value, out string error)
    {
        var sky = new SkyMaterial();
        value = sky;
        // The three colours accept either hex text or number arrays, since they share
        // TryReadColor. A member written twice is set twice, so the last one wins.
        return Read(json, out error, (name, v) => name switch
        {
            "Name" => Text(v, s => sky.Name = s),
            "TopColor" => Value<Color>(v, TryReadColor, c => sky.TopColor = c),
            "HorizonColor" => Value<Color>(v, TryReadColor, c => sky.HorizonColor = c),
            "BottomColor" => Value<Color>(v, TryReadColor, c => sky.BottomColor = c),
            "Exponent" => Number(v, f => sky.Exponent = f),
            "TexturePath" => Text(v, s => sky.TexturePath = s),
            _ => null,
        });
    }
}
