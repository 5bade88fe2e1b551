/*
 * Tests loading of built-in resources through the static BuiltInResources against real files in
 * the driver's data folder. The constructor writes the fixture files below "Resources" and then
 * calls Refresh, so every test starts from the same set. The tests load by path and type, and
 * check which requests give null, how an override is put in and removed, and what is logged for a
 * broken template. One test instead checks that the AssetMemory.UnloadingUnused event stays within
 * one driver's world.
 */
using System.Text;

namespace Engine.Tests.Resources;

public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly string _root;

    public BuiltInResourcesTests()
    {
        // The field initialiser has already built the driver by now, so its data path is known.
        _root = Path.Combine(_driver.Options.DataPath, "Resources");
        Write("APPIcons/gameconfig.json", """{"configURL":"a"}""");
        Write("permissions_all.txt", "list");
        Write("Prefabs/WindowsRoot.prefab", """{ "name": "WindowsRoot" }""");
        // Well-formed JSON that names a real .NET type which is not a component, so loading fails
        // on the type and not on the syntax.
        Write("KUI/Broken.prefab", """{ "components": [ { "type": "System.IO.File" } ] }""");
        Write("Icons/dot.png", PackFixtures.Png);
        Write("Shaders/UI-Glow.shader", "UI/Glow");
        Write("Icons/same.txt", "text");
        Write("Icons/same.png", PackFixtures.Png);
        // Comes after the last Write so that the refresh sees the complete set of files.
        BuiltInResources.Refresh();
    }

    public void Dispose() => _driver.Dispose();

    private void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    private void Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void Unloading_unused_assets_is_news_to_the_drawing_side_of_that_world_only()
    {
        var there = 0;
        // This handler is added while a second driver exists, and that driver is disposed at once.
        // Its count must stay 0.
        using (new HeadlessDriver()) AssetMemory.UnloadingUnused += () => there++;
        // Stepping _driver before the next subscription puts the test back in _driver's world,
        // where the second handler is expected to fire once.
        _driver.Step();
        var here = 0;
        AssetMemory.UnloadingUnused += () => here++;
        AssetMemory.UnloadUnused();
        Assert.Equal((1, 0), (here, there));
    }

    [Fact]
    public void Resources_load_by_path_without_extension_and_by_type()
    {
        Assert.Equal("""{"configURL":"a"}""", BuiltInResources.Load<TextAsset>("APPIcons/gameconfig")!.Text);
        Assert.Equal("list", BuiltInResources.Load<TextAsset>("permissions_all")!.Text);
        Assert.Equal("WindowsRoot", BuiltInResources.Load<SceneObject>("Prefabs/WindowsRoot")!.Name);
        Assert.Equal(1, BuiltInResources.Load<Texture2D>("Icons/dot")!.Width);
        // The name comes from the file's content, "UI/Glow", and not from its path, which has a
        // dash.
        Assert.Equal("UI/Glow", BuiltInResources.Load<Shader>("Shaders/UI-Glow")!.Name);
        // Two files of one name: the type picks.
        Assert.Equal("text", BuiltInResources.Load<TextAsset>("Icons/same")!.Text);
        // Asking for the base type Texture is enough to pick same.png over same.txt.
        Assert.NotNull(BuiltInResources.Load<Texture>("Icons/same"));
        // Loaded once, then kept.
        Assert.Same(BuiltInResources.Load<TextAsset>("permissions_all"), BuiltInResources.Load<TextAsset>("permissions_all"));
    }

    [Theory]
    [InlineData("APPIcons/missing")]
    [InlineData("APPIcons/gameconfig.json")]
    [InlineData("../data/Resources/permissions_all")]
    [InlineData("")]
    public void A_missing_path_gives_none(string path) => Assert.Null(BuiltInResources.Load<TextAsset>(path));

    [Fact]
    public void An_override_stands_in_for_the_shipped_resource_until_taken_back()
    {
        try
        {
            BuiltInResources.Override("APPIcons/gameconfig", new TextAsset("gameconfig", """{"configURL":"b"}"""));
            Assert.Equal("""{"configURL":"b"}""", BuiltInResources.Load<TextAsset>("APPIcons/gameconfig")!.Text);
            // The override is a TextAsset, so a request for another type gives null.
            Assert.Null(BuiltInResources.Load<Texture2D>("APPIcons/gameconfig"));
        }
        finally { BuiltInResources.Override("APPIcons/gameconfig", null); }
        Assert.Equal("""{"configURL":"a"}""", BuiltInResources.Load<TextAsset>("APPIcons/gameconfig")!.Text);
    }

    [Fact]
    public void A_resource_of_another_type_gives_none()
    {
        Assert.Null(BuiltInResources.Load<SceneObject>("APPIcons/gameconfig"));
        Assert.Null(BuiltInResources.Load<TextAsset>("Icons/dot"));
        Assert.Null(BuiltInResources.Load<AudioClip>("Shaders/UI-Glow"));
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_template_naming_a_non_component_gives_none_and_says_why()
    {
        // Capture has to start before the load, because the error is logged during it.
        EngineConsole.StartCapture();
        Assert.Null(BuiltInResources.Load<SceneObject>("KUI/Broken"));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "Unknown component type 'System.IO.File'"));
    }
}
