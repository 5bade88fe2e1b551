/*
 * Builds two copies of one JSON window template under the same root and checks that the widgets in
 * them work. The single test reads fields, references and printed text back from the first copy,
 * then changes that copy's material and handlers and looks at the second to prove that nothing is
 * shared. One frame is stepped before the checks, and the click at the end goes through real
 * pointer input, so the layout of both copies matters to it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Widgets as window templates describe them: fields set by name, references inside the template.</summary>
public sealed class TemplateWidgetTests : IDisposable
{
    private readonly UiScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The names here are the paths that the test passes to Find, so renaming or moving an object
    /// breaks a lookup. The $ref path is written from the template's root, not from the bar that
    /// holds it.
    /// </summary>
    private const string Json = """
    { "name": "Win", "components": [ { "type": "Panel", "fields": { "Depth": 3 } } ],
      "children": [
        { "name": "texture_bg", "components": [ { "type": "Picture", "fields": { "Width": 1280, "Height": 720 } } ] },
        { "name": "Bottom", "position": [0, -300, 0], "children": [
          { "name": "bar", "components": [
              { "type": "Sprite", "fields": { "Width": 800, "Height": 20, "Color": "#00000080", "Depth": 1 } },
              { "type": "ProgressBar", "fields": { "StartValue": 0.25, "Foreground": { "$ref": "Bottom/bar/fg" } } } ],
            "children": [
              { "name": "fg", "components": [ { "type": "Sprite", "fields": { "Width": 800, "Height": 20, "Color": "#f4a261", "Depth": 2 } } ] },
              { "name": "curOperation", "components": [ { "type": "Label", "fields": { "Text": "[2c8a16]检查[-]", "FontSize": 24, "Depth": 3 } } ] } ] } ] },
        { "name": "ok", "position": [0, 100, 0], "components": [
            { "type": "Sprite", "fields": { "Width": 200, "Height": 60, "Kind": "Solid", "Depth": 4 } },
            { "type": "Button", "fields": { "PressedScale": 1 } } ],
          "children": [ { "name": "Label", "components": [ { "type": "Label", "fields": { "Text": "确定", "Depth": 5 } } ] } ] },
        { "name": "checkBox", "position": [300, 100, 0], "components": [
            { "type": "Sprite", "fields": { "Width": 40, "Height": 40, "Depth": 4 } },
            { "type": "CheckBox", "fields": { "StartsChecked": true } } ] },
        { "name": "proxy_effect_piaodai", "components": [
            { "type": "QuadRenderer", "fields": { "Size": [400, 100], "Material": { "RenderQueue": 3001, "Color": "#ffffff" } } } ] },
        { "name": "Effect", "components": [
            { "type": "ParticleSystem", "fields": { "EmissionRate": 30, "MaxParticles": 50 } },
            { "type": "ParticleRenderer", "fields": { "Material": { "ShaderName": "Mobile/Particles/Alpha Blended" } } } ] }
      ] }
    """;

    [Fact]
    public void A_window_template_builds_working_widgets()
    {
        var template = ObjectTemplate.Parse(Json, "KUI/Test");
        var win = template.Instantiate(_s.Root, keepWorldPlacement: false);
        // Instantiated from the same parsed template, so any object kept by the template and
        // handed to both copies would show up in the checks below.
        var second = template.Instantiate(_s.Root, keepWorldPlacement: false);
        _s.Driver.Step();

        var bar = win.Find("Bottom/bar")!.GetComponent<ProgressBar>()!;
        Assert.Equal(0.25f, bar.Value);
        Assert.Same(win.Find("Bottom/bar/fg")!.GetComponent<Sprite>(), bar.Foreground);
        // The template's "#00000080" ends in the alpha byte: hex 80 is 128, so alpha is 128/255
        // and not exactly 0.5.
        Assert.Equal(new Color(0, 0, 0, 128 / 255f), win.Find("Bottom/bar")!.GetComponent<Sprite>()!.Color);
        // The colour markup around the text is consumed when the label is laid out and does not
        // count as printed text.
        Assert.Equal(["检查"], win.Find("Bottom/bar/curOperation")!.GetComponent<Label>()!.GetPrintedLines());
        Assert.True(win.Find("checkBox")!.GetComponent<CheckBox>()!.Value);

        // Each copy has its own material: changing one leaves the other alone.
        var ribbon = win.Find("proxy_effect_piaodai")!.GetComponent<Renderer>()!;
        var otherRibbon = second.Find("proxy_effect_piaodai")!.GetComponent<Renderer>()!;
        ribbon.Material!.Color = ribbon.Material.Color.WithAlpha(0.7f);
        Assert.NotSame(ribbon.Material, otherRibbon.Material);
        Assert.Equal(1f, otherRibbon.Material!.Color.A);

        var effect = win.Find("Effect")!.GetComponent<ParticleSystem>()!;
        Assert.NotNull(effect.Renderer!.Material!.Shader);
        Assert.True(effect.Renderer.Material.Shader!.IsSupported);
        // Just one frame has run, so the particles must be there from the start.
        Assert.True(effect.ParticleCount > 0);

        // The button works, and copies do not share handler lists.
        var ok = win.Find("ok")!.GetComponent<Button>()!;
        var clicks = 0;
        ok.AddHandler(() => clicks++);
        Assert.Empty(second.Find("ok")!.GetComponent<Button>()!.ClickHandlers);
        // Both copies sit at the same place under the same root, so the second one's button covers
        // the same pixels. It is switched off, and a frame run, so that the click can reach the
        // first copy's button.
        second.SetActive(false);
        _s.Driver.Step();
        _s.Click(win.Find("ok")!.GetComponent<Sprite>()!);
        Assert.Equal(1, clicks);
        // The search from the button's own node must reach the same label as the path from the
        // window.
        Assert.Equal(ok.Node.GetComponentInChildren<Label>(), win.Find("ok/Label")!.GetComponent<Label>());
    }
}
