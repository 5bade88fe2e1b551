/*
 * Builds the object tree in two passes. ReadObject walks the JSON recursively, creating objects
 * and attaching components, while ReadComponent queues each "fields" element in _pending; Read
 * then hands the queue to ReadFields. The delay lets a field refer to an object or component that
 * appears later in the JSON. _root and _pending belong to a single Read call, so each template
 * needs its own reader. Any exception in either pass destroys the partly built tree before it
 * leaves Read.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Builds one template's detached object tree; field values are set after every component exists.</summary>
internal sealed partial class TemplateReader
{
    /// <summary>
    /// Names are compared by exact case, and a key outside this set fails the load, so a misspelt
    /// key is not silently dropped.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children"];

    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];

    private readonly string _template;
    private readonly Func<string, Type, object?>? _resolveAsset;
    /// <summary>
    /// The queued JsonElements still point into their JsonDocument, which must therefore stay
    /// undisposed until Read returns.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Where)> _pending = new();
    private SceneObject _root = null!;

    public TemplateReader(string template, Func<string, Type, object?>? resolveAsset)
    {
        _template = template;
        _resolveAsset = resolveAsset;
    }

    public SceneObject Read(JsonElement rootElement)
    {
        // The root must be a JSON object, or TryGetProperty throws here. The template name is the
        // fallback for a missing name; a name that is not a text also gets it, but ReadObject then
        // refuses it.
        var rootName = rootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : _template;
        _root = SceneObject.CreateDetached(rootName);
        try
        {
            ReadObject(rootElement, _root, rootName);
            // Fields are set in queue order: an object's own components before those of its
            // children, since ReadObject reads "components" first. ReadFields adds nothing to the
            // queue, which would break this loop.
            foreach (var (component, fields, where) in _pending)
                ReadFields(component, fields, where);
            return _root;
        }
        catch
        {
            SceneObject.Destroy(_root);
            throw;
        }
    }

    /// <summary>
    /// Fills an object that its caller has already created and placed in the tree, then recurses
    /// into its children. Keys are all checked before the first value is applied.
    /// </summary>
    private void ReadObject(JsonElement e, SceneObject o, string where)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                throw Fail(where, $"unknown key \"{p.Name}\" (known: {string.Join(", ", ObjectKeys)})");
        }
        if (e.TryGetProperty("name", out var name)) o.Name = String(name, where, "name");
        if (e.TryGetProperty("tag", out var tag)) o.Tag = String(tag, where, "tag");
        if (e.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; for
            // 2.5 it returns false, which ends in the same error.
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out var l) || l < 0 || l > 31)
                throw Fail(where, "\"layer\" must be a whole number from 0 to 31");
            o.Layer = l;
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(where, "\"active\" must be true or false");
            // Only false is applied; true leaves the object in the state it was created with.
            if (!active.GetBoolean()) o.SetActiveRaw(false);
        }
        if (e.TryGetProperty("position", out var pos)) o.LocalPosition = (Vector3)ReadVector(pos, typeof(Vector3), where + " position");
        if (e.TryGetProperty("scale", out var scale)) o.LocalScale = (Vector3)ReadVector(scale, typeof(Vector3), where + " scale");
        if (e.TryGetProperty("rotation", out var rot))
        {
            // Three numbers are angles in degrees; anything else must be a four-number quaternion,
            // which is normalised so that [0, 0, 0, 2] is stored as [0, 0, 0, 1].
            if (rot.ValueKind == JsonValueKind.Array && rot.GetArrayLength() == 3)
            {
                var v = (Vector3)ReadVector(rot, typeof(Vector3), where + " rotation");
                o.LocalRotation = ObjectTemplate.EulerDegrees(v.X, v.Y, v.Z);
            }
            else
            {
                o.LocalRotation = Quaternion.Normalize((Quaternion)ReadVector(rot, typeof(Quaternion), where + " rotation"));
            }
        }

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Fail(where, "\"components\" must be an array");
            foreach (var c in components.EnumerateArray()) ReadComponent(c, o, where);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(where, "\"children\" must be an array");
            foreach (var c in children.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) throw Fail(where, "each child must be a JSON object");
                var childName = c.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString()! : "Object";
                // The child is linked to its parent before it is read, so the tree under _root is
                // complete when the first pass ends.
                var child = SceneObject.CreateChildRaw(childName, o);
                ReadObject(c, child, where + "/" + childName);
            }
        }
    }

    private void ReadComponent(JsonElement e, SceneObject o, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "each component must be a JSON object");
        foreach (var p in e.EnumerateObject())
        {
            if (!ComponentKeys.Contains(p.Name))
                throw Fail(where, $"unknown component key \"{p.Name}\" (known: type, enabled, fields)");
        }
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fail(where, "a component has no \"type\"");

        Type type;
        try
        {
            type = ComponentTypes.Resolve(typeName.GetString()!);
        }
        catch (TemplateException ex)
        {
            // The resolver's message does not know the place in the template, so it is wrapped
            // again with where.
            throw Fail(where, ex.Message);
        }

        Component component;
        try
        {
            // A parameterless constructor is required but need not be public. If it throws,
            // reflection wraps the exception, which is why the inner message is reported below.
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw Fail(where, $"component {type.Name} cannot be created: {(ex.InnerException ?? ex).Message}");
        }
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(where, "\"enabled\" must be true or false");
            component.Enabled = enabled.GetBoolean();
        }
        // Attached even when it has no "fields", so that references from other components can find
        // it through GetComponent.
        o.AttachSilently(component);
        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Fail(where, $"\"fields\" of {type.Name} must be a JSON object");
            _pending.Add((component, fields, $"{where} ({type.Name})"));
        }
    }

    /// <summary>
    /// Serves both queued components and nested records, which reach it again through ReadValue. If
    /// a key is repeated, each value is applied in turn and the last one stays.
    /// </summary>
    private void ReadFields(object target, JsonElement fields, string where)
    {
        var stored = TemplateFields.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            try
            {
                ReadField(target, stored, p, where);
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or MemberAccessException
                or MissingMethodException or NotSupportedException or OverflowException or FormatException or InvalidCastException)
            {
                // The component's own code (a setter, a data type's constructor) refused the value.
                throw Fail(where, $"\"{p.Name}\" was refused: {(ex.InnerException ?? ex).Message}");
            }
        }
    }

    private void ReadField(object target, FieldInfo[] stored, JsonProperty p, string where)
    {
        // Stored fields win over properties; a public, non-indexed property with a public setter
        // is tried only when no stored field has that exact name.
        var field = Array.Find(stored, f => f.Name == p.Name);
        if (field != null)
        {
            field.SetValue(target, ReadValue(p.Value, field.FieldType, $"{where}.{p.Name}"));
            return;
        }
        var prop = target.GetType().GetProperty(p.Name, BindingFlags.Instance | BindingFlags.Public);
        if (prop?.SetMethod is not { IsPublic: true } || prop.GetIndexParameters().Length != 0)
        {
            // A template made for a newer version of a component still loads; the author is told.
            EngineConsole.Warning($"Template '{_template}', {where}: no stored field \"{p.Name}\" on {target.GetType().Name}; ignored.");
            return;
        }
        prop.SetValue(target, ReadValue(p.Value, prop.PropertyType, $"{where}.{p.Name}"));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions. Trailing dots are trimmed because wrapped messages may already end in one.
    /// </summary>
    private TemplateException Fail(string where, string message) =>
        new($"Template '{_template}', {where}: {message.TrimEnd('.')}.");

    private string String(JsonElement e, string where, string key) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(where, $"\"{key}\" must be a text");
}
