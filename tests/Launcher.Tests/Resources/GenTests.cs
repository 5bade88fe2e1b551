/*
 * Tests the Gen helpers for loading resources, copying templates, setting layers and converting
 * small values. The fixture's Pack, BuiltIn and UseIndex calls lay out the resources first, then a
 * test calls Gen and inspects the result. Two probe components are named by type inside template
 * JSON, and their static members let a test count creations or make a copy fail.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Launcher.Tests.Resources;

[Collection(LauncherCollection.Name)]
public sealed class GenCreateProbe : Component
{
    /// <summary>
    /// Static because the template code makes the instances; the test sets it to zero before
    /// counting.
    /// </summary>
    public static int Created { get; set; }
    protected override void OnCreate() => Created++;
}

[Collection(LauncherCollection.Name)]
public sealed class GenRefusingProbe : Component
{
    public static bool Refuse { get; set; }
    public GenRefusingProbe()
    {
        // Throwing from the constructor makes the failure happen while the component is being
        // built.
        if (Refuse)
            throw new InvalidDataException("refused");
    }
}

[Collection(LauncherCollection.Name)]
public class GenTests : ResourceFixture
{
    [Fact]
    public void A_bare_name_gets_png_only_for_the_texture_base_type()
    {
        // The packs hold the same bare name with two extensions, so the result shows which
        // extension was added for the requested type.
        Pack("tex", ["ui.png"]);
        Pack("tpl", ["ui.prefab"]);
        Pack("txt", ["a.b"]);
        UseIndex();
        Assert.IsType<Texture2D>(Gen.LoadExternResource_TAMRO<Texture>("ui"));
        Assert.IsType<Texture2D>(Gen.LoadExternTexture("ui"));
        Assert.Equal("ui", Gen.LoadExternResource_TAMRO<SceneObject>("ui")!.Name);
        // A texture subtype gets ".prefab", which holds no texture.
        Assert.Null(Gen.LoadExternResource_TAMRO<Texture2D>("ui"));
        Assert.Equal("text of a.b", Gen.LoadExternResource_TAMRO<TextAsset>("a.b")!.Text);
    }

    [Fact]
    public void Creating_from_a_template_places_the_copy_and_runs_its_creation()
    {
        BuiltIn("KUI/Win.prefab", """{ "name": "Win", "position": [1, 2, 3], "scale": [2, 2, 2], "components": [ { "type": "GenCreateProbe" } ] }""");
        GenCreateProbe.Created = 0;
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 0, 0) };

        var kept = Gen.CreateGameObject("KUI/Win", parent, true)!;
        Assert.Same(parent, kept.Parent);
        // With true the template's position is taken as local to the parent, and its scale of 2 is
        // replaced by 1.
        Assert.Equal(new Vector3(1, 2, 3), kept.LocalPosition);
        Assert.Equal(Vector3.One, kept.LocalScale);
        Assert.Equal(1, GenCreateProbe.Created);

        var world = Gen.Instantiate("KUI/Win", parent, false)!;
        // With false the template's position is kept in world space: 1 - 10 = -9 under a parent at
        // x = 10.
        Assert.Equal(new Vector3(-9, 2, 3), world.LocalPosition);

        var loose = Gen.CreateInstance("KUI/Win")!;
        Assert.Null(loose.Parent);
        Assert.Equal("Win", loose.Name);
        Assert.Null(Gen.CreateInstance("KUI/Missing"));
        // One creation per successful copy; neither loading the template nor asking for the
        // missing one adds to the count.
        Assert.Equal(3, GenCreateProbe.Created);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_copy_that_fails_gives_none()
    {
        BuiltIn("KUI/Odd.prefab", """{ "name": "Odd", "components": [ { "type": "GenRefusingProbe" } ] }""");
        // Loads while the probe still accepts, so the null below comes from the copying and not
        // from an unreadable template.
        Assert.NotNull(Gen.LoadResource<SceneObject>("KUI/Odd"));
        GenRefusingProbe.Refuse = true;
        try
        {
            Assert.Null(Gen.CreateInstance("KUI/Odd"));
        }
        finally
        {
            // The flag is static and would otherwise break later uses of the probe in this
            // process.
            GenRefusingProbe.Refuse = false;
        }
    }

    [Fact]
    public void Layers_are_set_down_the_tree_except_below_the_expected_layer()
    {
        var root = new SceneObject("root");
        var kept = new SceneObject("kept") { Layer = 7 };
        kept.SetParent(root);
        var under = new SceneObject("under") { Layer = 1 };
        under.SetParent(kept);
        var other = new SceneObject("other");
        other.SetParent(root);

        Gen.SetLayerPart(root, 4, true, 7);
        // The node on layer 7 stops the descent: it keeps its layer and so does its child on 1,
        // while its sibling still becomes 4.
        Assert.Equal([4, 7, 1, 4], new[] { root, kept, under, other }.Select(o => o.Layer));
        Gen.SetLayer(root, 2, true);
        Assert.Equal([2, 2, 2, 2], new[] { root, kept, under, other }.Select(o => o.Layer));
        // A null root is accepted and ignored.
        Gen.SetLayer(null, 1, true);

        Gen.Unitize(kept);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (kept.LocalPosition, kept.LocalRotation, kept.LocalScale));
    }

    [Fact]
    public void Text_files_load_as_xml_through_the_loader()
    {
        BuiltIn("Config/lang.xml", "<a/>");
        // The name is given without its extension, which the loader adds; a missing file yields an
        // empty string, not null.
        Assert.Equal("<a/>", Gen.LoadTextFile("Config/lang"));
        Assert.Equal("", Gen.LoadTextFile("Config/none"));
        Assert.Equal("<a/>", Gen.LoadResource<TextAsset>("Config/lang.xml")!.Text);
    }

    [Fact]
    public void Small_conversions()
    {
        // Empty parts are skipped and blanks around a number are tolerated, but a part that is no
        // number throws.
        Assert.Equal([1, 2, -3], Gen.ParseBySemicolon("1;;2; -3 ;"));
        Assert.Throws<FormatException>(() => Gen.ParseBySemicolon("1;x"));
        Assert.Equal("", Gen.BytesToString(null));
        Assert.Equal("", Gen.BytesToString([]));
        // Only the trailing zero bytes are cut; a zero between characters stays in the string.
        Assert.Equal("a\0b", Gen.BytesToString([(byte)'a', 0, (byte)'b', 0, 0]));
        // Pair takes 8 bytes, so 3 are too few and give null; in the next call the ninth byte is
        // ignored.
        Assert.Null(Gen.ByteToStruct([1, 2, 3], typeof(Pair)));
        var pair = (Pair)Gen.ByteToStruct([1, 0, 0, 0, 2, 0, 0, 0, 9], typeof(Pair))!;
        Assert.Equal((1, 2), (pair.A, pair.B));
    }

    /// <summary>
    /// Sequential layout puts A in the first four bytes and B in the next four, which the byte
    /// arrays above rely on.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Pair
    {
        public int A;
        public int B;
    }
}
