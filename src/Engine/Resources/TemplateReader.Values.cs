/*
 * Turns one JSON value into an object of a declared type, ready to be stored by reflection.
 * ReadValue picks a reader by testing the type in a fixed order; ReadArray calls it back for each
 * element and records go through ReadFields, so values can nest. References are looked up under
 * _root, so the whole object tree must exist before any of this runs. Malformed input ends in the
 * exception built by Fail, which names the place in the template, whereas an unresolved asset
 * gives a warning and null.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

// Field values. The target type always comes from the component's declared field, never from the JSON,
// so a template can only fill in data the component class already declares.
internal sealed partial class TemplateReader
{
    /// <summary>
    /// The where text grows with each level, so an error names the exact spot: the third element of
    /// a field Speeds is reported as "Root (Door).Speeds[2]".
    /// </summary>
    private object? ReadValue(JsonElement e, Type type, string where)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) throw Fail(where, $"null is not a {type.Name}");
            return null;
        }
        // From here an int? is read as a plain int; reflection accepts the boxed int for an int?
        // field, and null has already returned above.
        if (underlying != null) type = underlying;

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Fail(where, "expected a text");
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Fail(where, "expected true or false");
        if (type.IsEnum) return ReadEnum(e, type, where);
        if (TemplateFields.IsNumber(type)) return ReadNumber(e, type, where);
        if (TemplateFields.IsVector(type)) return ReadVector(e, type, where);
        if (type == typeof(SceneObject)) return ReadObjectRef(e, where);
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponentRef(e, type, where);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAsset(e, type, where);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(e, type.GetElementType()!, where);
        if (TemplateFields.ListElement(type) is { } element)
        {
            // Going through an array first gives list elements the same checks and indexed error
            // places as array elements.
            var items = ReadArray(e, element, where);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // Only the text and array forms are taken here; a JSON object for the same type goes on to
        // the record test below.
        if (TemplateFields.IsNumericStruct(type, out var numericFields) && e.ValueKind is JsonValueKind.String or JsonValueKind.Array)
            return ReadNumericStruct(e, type, numericFields, where);
        if (TemplateFields.IsRecord(type))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, $"expected a JSON object for {type.Name}");
            // The instance is held as object, so a struct stays in one box and ReadFields changes
            // that box rather than a copy.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            ReadFields(record, e, where);
            return record;
        }
        throw Fail(where, $"fields of type {type.Name} cannot be stored in a template");
    }

    private object ReadEnum(JsonElement e, Type type, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // The exact name is checked first because Enum.Parse alone would also accept "3" or a
            // comma-separated list.
            if (Enum.GetNames(type).Contains(text, StringComparer.Ordinal)) return Enum.Parse(type, text);
            throw Fail(where, $"\"{text}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        // A number is taken as the underlying value and needs no matching name, so a combination
        // of flags can be written this way.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw Fail(where, $"expected a {type.Name} name");
    }

    private object ReadNumber(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Fail(where, $"expected a number ({type.Name})");
        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                var d = e.GetDouble();
                // Finiteness is tested after narrowing: 1e39 is a finite double but becomes
                // infinity as a float, so a float field refuses it and a double field takes it.
                if (type == typeof(float) ? !float.IsFinite((float)d) : !double.IsFinite(d)) throw new OverflowException();
                return type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)e.GetDecimal();
            }
            // Whole-number fields take whole numbers only, range-checked.
            return Convert.ChangeType(e.GetDecimal() is var m && decimal.Truncate(m) == m
                ? m : throw Fail(where, $"expected a whole number ({type.Name})"), type, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
        {
            // Range errors from the conversion arrive here: 300 for a byte field overflows in
            // ChangeType and is reported with the number as written in the JSON.
            throw Fail(where, $"{e.GetRawText()} does not fit a {type.Name}");
        }
    }

    /// <summary>
    /// The array length must equal the size of the type exactly; missing components are not filled
    /// in. ReadObject also calls this for position, scale and rotation.
    /// </summary>
    private object ReadVector(JsonElement e, Type type, string where)
    {
        var size = TemplateFields.VectorSize(type);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != size)
            throw Fail(where, $"expected an array of {size} numbers");
        Span<float> v = stackalloc float[4];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Fail(where, $"expected an array of {size} numbers");
            var f = (float)item.GetDouble();
            if (!float.IsFinite(f)) throw Fail(where, "numbers must be finite");
            v[i++] = f;
        }
        if (type == typeof(Vector2)) return new Vector2(v[0], v[1]);
        if (type == typeof(Vector3)) return new Vector3(v[0], v[1], v[2]);
        if (type == typeof(Vector4)) return new Vector4(v[0], v[1], v[2], v[3]);
        // Reached by elimination: the three vector types have returned, so the four numbers are X,
        // Y, Z, W of a quaternion.
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    // Colours and the like: "#RRGGBB" / "#RRGGBBAA" (bytes as they stand, floats scaled to 0..1), or [n, n, ...].
    private object ReadNumericStruct(JsonElement e, Type type, FieldInfo[] fields, string where)
    {
        var record = Activator.CreateInstance(type)!;
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (text.Length is not (7 or 9) || text[0] != '#' || (text.Length - 1) / 2 < Math.Min(fields.Length, 3)
                || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                throw Fail(where, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            for (var i = 0; i < fields.Length; i++)
            {
                // Field i takes the two digits at i * 2 + 1, and a field past the end of the text
                // gets 255. With four float fields "#FF8000" gives 1, about 0.502, 0 and, as index
                // 7 is not below length 7, 1 for the last.
                var b = i * 2 + 1 < text.Length ? byte.Parse(text.AsSpan(i * 2 + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) : (byte)255;
                var f = fields[i];
                object value = f.FieldType == typeof(float) ? b / 255f : f.FieldType == typeof(double) ? b / 255.0
                    : Convert.ChangeType(b, f.FieldType, CultureInfo.InvariantCulture);
                // Digit pairs are matched to fields by position in the array, not by name, so the
                // order of that array decides which field gets red.
                f.SetValue(record, value);
            }
            return record;
        }
        if (e.GetArrayLength() != fields.Length) throw Fail(where, $"expected an array of {fields.Length} numbers for {type.Name}");
        var k = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Array items are not scaled: 1 stays 1 in a float field, and each number is checked
            // against its own field's type.
            fields[k].SetValue(record, ReadNumber(item, fields[k].FieldType, where));
            k++;
        }
        return record;
    }

    private Array ReadArray(JsonElement e, Type element, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(where, "expected an array");
        var array = Array.CreateInstance(element, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // An element may be null only where its type allows it, since ReadValue applies the
            // same null rule as for a field.
            array.SetValue(ReadValue(item, element, $"{where}[{i}]"), i);
            i++;
        }
        return array;
    }

    /// <summary>
    /// Checks the shape of a reference such as {"$ref": "Arm/Hand"} and returns its text
    /// unresolved; an empty text is passed on for the caller to judge.
    /// </summary>
    private string RefPath(JsonElement e, string key, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var path) || path.ValueKind != JsonValueKind.String)
            throw Fail(where, $"expected {{\"{key}\": \"...\"}}");
        return path.GetString()!;
    }

    /// <summary>
    /// Paths start at the template's root, not at the object holding the field; an empty path or
    /// "." means the root itself.
    /// </summary>
    private SceneObject ReadObjectRef(JsonElement e, string where)
    {
        var path = RefPath(e, "$ref", where);
        var target = path.Length == 0 || path == "." ? _root : _root.Find(path);
        return target ?? throw Fail(where, $"no object at \"{path}\" in the template");
    }

    private Component ReadComponentRef(JsonElement e, Type type, string where)
    {
        // This call comes first because it also proves that e is a JSON object, without which
        // TryGetProperty below would throw.
        var target = ReadObjectRef(e, where);
        var wanted = type;
        if (e.TryGetProperty("component", out var named))
        {
            if (named.ValueKind != JsonValueKind.String) throw Fail(where, "\"component\" must be a type name");
            try
            {
                wanted = ComponentTypes.Resolve(named.GetString()!);
            }
            catch (TemplateException ex)
            {
                throw Fail(where, ex.Message);
            }
            // The named type may only narrow the field's type; otherwise the component found could
            // not be assigned to the field.
            if (!type.IsAssignableFrom(wanted)) throw Fail(where, $"{wanted.Name} is not a {type.Name}");
        }
        return target.GetComponent(wanted) ?? throw Fail(where, $"the object \"{target.Name}\" has no {wanted.Name}");
    }

    /// <summary>
    /// The loader gets the wanted type as well as the path, and its result is checked again. With
    /// no loader, a wrong type or nothing found, the template still loads, unlike with a broken
    /// object reference.
    /// </summary>
    private object? ReadAsset(JsonElement e, Type type, string where)
    {
        var path = RefPath(e, "$asset", where);
        var asset = _resolveAsset?.Invoke(path, type);
        if (asset == null || !type.IsInstanceOfType(asset))
        {
            EngineConsole.Warning($"Template '{_template}', {where}: no {type.Name} resource \"{path}\"; the field stays empty.");
            return null;
        }
        return asset;
    }
}
