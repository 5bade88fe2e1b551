/*
 * Tests how JSON templates become scene objects, with small component types that serve as targets
 * for the values. ObjectTemplate.Parse builds a detached tree and fills in component fields, and
 * Instantiate copies that tree into a world and runs creation code. Most tests parse a short
 * template and check either the resulting values or the TemplateException text. The last two
 * classes cover how ComponentTypes maps names to classes and how a template in a resource pack
 * refers to other assets in that pack.
 */
using System.Numerics;

namespace Engine.Tests.Resources;

public enum Mood { Calm, Angry }

/// <summary>
/// Filled from a colour string such as "#FF8000", which gives r = 255/255, g = 128/255, b = 0 and,
/// with no alpha digits, a = 1.
/// </summary>
public struct Tint
{
    public float r, g, b, a;
}

/// <summary>
/// A plain class, not a component, so its values come from a nested JSON object.
/// </summary>
public sealed class Settings
{
    public int level;
    public List<string> tags = new();
}

/// <summary>
/// Has one field for each kind of value the reader is tested on. Templates name these members as
/// strings, so renaming one here means changing the JSON too.
/// </summary>
public sealed class TemplateProbe : Component
{
    public int count;
    public float speed;
    public string title = "";
    public Mood mood;
    public Vector3 offset;
    public Tint tint;
    public int[] steps = [];
    public Settings settings = new();
    public SceneObject? target;
    public TemplateLabel? label;
    /// <summary>
    /// Public but marked as not stored, so a template value for it is ignored with a warning and it
    /// stays 0.
    /// </summary>
    [NotSerialised] public int hidden;
#pragma warning disable CS0649 // set by templates
    /// <summary>
    /// Private but marked as stored, so a template can set it under its exact name, "_secret".
    /// </summary>
    [Serialised] private int _secret;
#pragma warning restore CS0649
    /// <summary>
    /// Lets tests read _secret. It has no setter, so a template that names "Secret" gets the
    /// warning for a field that is not stored.
    /// </summary>
    public int Secret => _secret;
    /// <summary>
    /// Writes through to count, which is how a test sees that the setter ran.
    /// </summary>
    public int Level { get => count; set => count = value; }
    public string seenAtCreate = "";

    /// <summary>
    /// Records what creation code could see: "" means it never ran, "(none)" that label was not yet
    /// set, and the label's text that references were resolved first.
    /// </summary>
    protected override void OnCreate() => seenAtCreate = label?.text ?? "(none)";
}

public sealed class TemplateLabel : Component
{
    public string text = "";
}

/// <summary>A component whose own code refuses some values (a setter or a data constructor that throws).</summary>
public sealed class StrictProbe : Component
{
    private int _positive = 1;

    public int Positive
    {
        get => _positive;
        // Zero and negative values throw, and the stored value is then left as it was.
        set => _positive = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>
    /// Starts as null, so the reader has to construct a Refusing to fill it, and that constructor
    /// throws.
    /// </summary>
    public Refusing? refusing;
}

public sealed class Refusing
{
    public int x;
    public Refusing() => throw new InvalidOperationException("no");
}

public sealed class ObjectTemplateTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// The root's component refers to "Bottom/bar", which comes later in the text, so references
    /// can only be resolved once the children exist. Bottom is inactive and the label is disabled,
    /// which must not stop them from being found. One component is given by simple name and the
    /// other by full name.
    /// </summary>
    private const string Window = """
        {
          "name": "Window",
          "layer": 5,
          "tag": "MainUI",
          "position": [1, 2, 3],
          "scale": [2, 2, 2],
          // comments are allowed
          "components": [
            { "type": "TemplateProbe", "fields": {
                "count": 7, "speed": 1.5, "title": "标题", "mood": "Angry", "offset": [0, 1, 0],
                "tint": "#FF8000", "steps": [1, 2, 3], "settings": { "level": 4, "tags": ["a", "b"] },
                "target": { "$ref": "Bottom/bar" }, "label": { "$ref": "Bottom/bar" }, "_secret": 9 } }
          ],
          "children": [
            { "name": "Bottom", "active": false, "children": [
              { "name": "bar", "rotation": [0, 90, 0],
                "components": [ { "type": "Engine.Tests.Resources.TemplateLabel", "enabled": false, "fields": { "text": "hi" } } ] } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_reads_into_a_detached_tree_with_field_values()
    {
        var root = ObjectTemplate.Parse(Window, "KUI/Window");
        Assert.Null(root.World);
        Assert.Equal(("Window", 5, "MainUI"), (root.Name, root.Layer, root.Tag));
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.LocalScale);
        var bottom = root.Find("Bottom")!;
        Assert.False(bottom.ActiveSelf);
        var bar = root.Find("Bottom/bar")!;
        // A quaternion's W is the cosine of half the angle. For 90 degrees W is about 0.7071, its
        // arccosine is about 0.785 radians, and doubling and converting gives 90. Rounding absorbs
        // the float error, and the axis is not checked.
        Assert.Equal(90, MathF.Round(MathF.Acos(bar.LocalRotation.W) * 2 * 180 / MathF.PI));

        var p = root.GetComponent<TemplateProbe>()!;
        Assert.Equal((7, 1.5f, "标题", Mood.Angry), (p.count, p.speed, p.title, p.mood));
        Assert.Equal(new Vector3(0, 1, 0), p.offset);
        Assert.Equal((1f, 128 / 255f, 0f, 1f), (p.tint.r, p.tint.g, p.tint.b, p.tint.a));
        Assert.Equal([1, 2, 3], p.steps);
        Assert.Equal(4, p.settings.level);
        Assert.Equal(["a", "b"], p.settings.tags);
        // The same "$ref" path gives the object itself or a component on it, depending on the
        // field's type.
        Assert.Same(bar, p.target);
        Assert.Same(bar.GetComponent<TemplateLabel>(), p.label);
        Assert.False(p.label!.Enabled);
        Assert.Equal(9, p.Secret);
        // Nothing runs on a template.
        Assert.Equal("", p.seenAtCreate);
    }

    [Fact]
    public void Instantiating_copies_the_tree_and_runs_creation_after_all_fields_are_set()
    {
        var template = ObjectTemplate.Parse(Window, "KUI/Window");
        var copy = template.Instantiate();
        Assert.NotNull(copy.World);
        Assert.Equal("Window", copy.Name);
        var probe = copy.GetComponent<TemplateProbe>()!;
        // "hi" is only possible if label was set, and its text filled in, before OnCreate ran.
        Assert.Equal("hi", probe.seenAtCreate);
        // References inside the tree must point into the copy and not back to the template.
        Assert.Same(copy.Find("Bottom/bar"), probe.target);
        Assert.NotSame(template.GetComponent<TemplateProbe>(), probe);
    }

    /// <summary>
    /// The first four names are existing types that still have to be refused: two are not part of
    /// the engine, SceneObject is not a component, and Component is only the base class.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo", "Unknown component type")]
    [InlineData("System.Diagnostics.Process", "Unknown component type")]
    [InlineData("Engine.SceneObject", "Unknown component type")]
    [InlineData("Engine.Component", "Unknown component type")]
    [InlineData("NoSuchThing", "Unknown component type 'NoSuchThing'")]
    public void Only_component_classes_can_be_named(string typeName, string message)
    {
        // With two dollar signs only double braces insert a value, so the single JSON braces stand
        // as they are.
        var json = $$"""{ "name": "x", "children": [ { "name": "y", "components": [ { "type": "{{typeName}}" } ] } ] }""";
        var ex = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse(json, "evil"));
        Assert.Contains(message, ex.Message);
        // The message must give both the source name passed to Parse and the path of the object at
        // fault, "x/y".
        Assert.Contains("evil", ex.Message);
        Assert.Contains("x/y", ex.Message);
    }

    /// <summary>
    /// Each case expects a fragment that is specific to its fault. For numbers, 1.5 is no int, 1e40
    /// is beyond int, and 1e39 is beyond the float maximum of about 3.4e38. The two "$ref" cases
    /// differ: one finds no object, the other finds an object without the wanted component. A
    /// misspelt object key is an error, whereas an unknown component field only gives a warning.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": """, "not valid JSON")]
    [InlineData("""[1, 2]""", "must be a JSON object")]
    [InlineData("""{ "nmae": "x" }""", "unknown key \"nmae\"")]
    [InlineData("""{ "layer": 99 }""", "\"layer\"")]
    [InlineData("""{ "components": [ { "type": "TemplateProbe", "fields": { "count": 1.5 } } ] }""", "whole number")]
    [InlineData("""{ "components": [ { "type": "TemplateProbe", "fields": { "count": 1e40 } } ] }""", "does not fit")]
    [InlineData("""{ "components": [ { "type": "TemplateProbe", "fields": { "speed": 1e39 } } ] }""", "does not fit a Single")]
    [InlineData("""{ "position": [0, 1e39, 0] }""", "must be finite")]
    [InlineData("""{ "components": [ { "type": "TemplateProbe", "fields": { "mood": "Sad" } } ] }""", "not a Mood")]
    [InlineData("""{ "components": [ { "type": "TemplateProbe", "fields": { "target": { "$ref": "missing" } } } ] }""", "no object at \"missing\"")]
    [InlineData("""{ "components": [ { "type": "TemplateProbe", "fields": { "label": { "$ref": "" } } } ] }""", "has no TemplateLabel")]
    public void Faults_are_refused_with_a_message_naming_them(string json, string message)
    {
        var ex = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse(json, "t"));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Three ways of not being stored: no such member, a field marked as not stored, and a property
    /// without a setter.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("hidden")]
    [InlineData("Secret")]
    public void A_field_the_component_does_not_store_is_ignored_with_a_warning(string field)
    {
        EngineConsole.StartCapture();
        var json = $$"""{ "components": [ { "type": "TemplateProbe", "fields": { "{{field}}": 1, "count": 2 } } ] }""";
        var probe = ObjectTemplate.Parse(json, "t").GetComponent<TemplateProbe>()!;
        // A count of 2 shows that reading went on with the next field after the ignored one.
        Assert.Equal((2, 0), (probe.count, probe.hidden));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Warning, $"no stored field \"{field}\" on TemplateProbe"));
    }

    [Fact]
    public void A_public_settable_property_is_set()
    {
        var probe = ObjectTemplate.Parse("""{ "components": [ { "type": "TemplateProbe", "fields": { "Level": 3 } } ] }""", "t")
            .GetComponent<TemplateProbe>()!;
        Assert.Equal(3, probe.count);
    }

    /// <summary>
    /// The exception thrown by the setter or constructor must come out as a TemplateException that
    /// names the field, so callers have one type to catch.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "StrictProbe", "fields": { "Positive": -1 } } ] }""", "Positive")]
    [InlineData("""{ "components": [ { "type": "StrictProbe", "fields": { "refusing": { "x": 1 } } } ] }""", "refusing")]
    public void A_component_s_own_refusal_is_a_template_fault(string json, string where)
    {
        var ex = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse(json, "t"));
        Assert.Contains(where, ex.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused_not_overflowed()
    {
        // Repeated twice instead of 5000 times this would give { "children": [{ "children":
        // [{}]}]}. Each level adds an object and an array, so the JSON is about 10,000 deep. A
        // stack overflow cannot be caught in .NET and would end the whole test run.
        var json = string.Concat(Enumerable.Repeat("""{ "children": [""", 5000)) + "{}" + string.Concat(Enumerable.Repeat("]}", 5000));
        Assert.Throws<TemplateException>(() => ObjectTemplate.Parse(json, "deep"));
    }
}

/// <summary>
/// The two holders exist only to give two component classes the same simple name, Dup.
/// </summary>
public static class DupHolderA
{
    public sealed class Dup : Component { }
}

public static class DupHolderB
{
    public sealed class Dup : Component { }
}

public class ComponentTypesTests
{
    [Fact]
    public void A_simple_name_two_classes_share_must_be_given_in_full()
    {
        var ex = Assert.Throws<TemplateException>(() => ComponentTypes.Resolve("Dup"));
        Assert.Contains("ambiguous", ex.Message);
        // Reflection joins a nested class to its outer class with "+", and the full name has to
        // use that form.
        Assert.Equal(typeof(DupHolderB.Dup), ComponentTypes.Resolve("Engine.Tests.Resources.DupHolderB+Dup"));
        // NameOf gives the short name only where it is unique, so the name it returns can be
        // resolved again.
        Assert.Equal("Engine.Tests.Resources.DupHolderA+Dup", ComponentTypes.NameOf(typeof(DupHolderA.Dup)));
        Assert.Equal("TemplateLabel", ComponentTypes.NameOf(typeof(TemplateLabel)));
    }
}

public sealed class TemplatePicture : Component
{
    public Texture? image;
}

public sealed class TemplateAssetTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    [Fact]
    public void A_template_in_a_pack_names_assets_of_the_same_pack_by_path_below_the_asset_root()
    {
        // The template says "ui/bg.png" while the pack stores "root/ui/bg.png". The two meet only
        // through AssetRoot.
        var w = new ResourcePackWriter();
        w.Add("root/ui/win.prefab", AssetKind.Template, System.Text.Encoding.UTF8.GetBytes(
            """{ "components": [ { "type": "TemplatePicture", "fields": { "image": { "$asset": "ui/bg.png" } } } ] }"""));
        w.Add("root/ui/bg.png", AssetKind.Texture, PackFixtures.Png);
        var file = Path.Combine(_driver.Options.PersistentDataPath, "p");
        w.WriteFile(file);
        using var pack = ResourcePack.Open(file, ResourcePackWriter.PrefixLength)!;
        // Must be set before the template is loaded, since "root/" + "ui/bg.png" is how the
        // picture is found.
        pack.AssetRoot = "root/";
        var win = pack.LoadAsset<SceneObject>("root/ui/win.prefab")!;
        // The field must hold the very object the pack gives for a direct load, not a second
        // decoded copy.
        Assert.Same(pack.LoadAsset("root/ui/bg.png"), win.GetComponent<TemplatePicture>()!.image);
    }
}
