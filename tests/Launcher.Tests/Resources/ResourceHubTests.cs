/*
 * Follows a path from Hub.Load to an asset. The hub looks the path up in the index, has the loader
 * open the pack after its dependencies, and takes the asset from it; a path the index does not
 * list goes to the built-in resources. A listed path has no such way out, even when its pack file
 * is missing. IsABInMemory tells whether the loader has a record for a pack, and a record can
 * exist without a usable pack, so the tests also look at the loaded asset and the logs.
 */
using Engine;

namespace Launcher.Tests.Resources;

[Collection(LauncherCollection.Name)]
public class ResourceHubTests : ResourceFixture
{
    /// <summary>
    /// Built-in resources are found without regard to the extension, so "Foo.shader" finds
    /// "Foo.txt". "a.b.png" finds "a.txt", so more than the last extension is dropped.
    /// </summary>
    [Theory]
    [InlineData("Shaders/Foo.shader", "Shaders/Foo.txt")]
    [InlineData("a.b.png", "a.txt")]
    [InlineData("x.bytes", "x.bytes")]
    public void A_path_the_index_does_not_list_loads_from_the_built_in_resources(string path, string builtInFile)
    {
        BuiltIn(builtInFile, "built-in");
        Pack("p1", ["other.txt"]);
        UseIndex();
        Assert.Equal("built-in", Hub.Load<TextAsset>(path)!.Text);
        // An unlisted path must not open any listed pack on its way to the built-in resources.
        Assert.False(Loader.IsABInMemory("p1"));
    }

    /// <summary>
    /// With no index set, the pack queries answer null instead of throwing, and a missing built-in
    /// file gives null too.
    /// </summary>
    [Fact]
    public void Before_any_index_is_set_every_path_loads_from_the_built_in_resources()
    {
        BuiltIn("APPIcons/gameconfig.json", "{}");
        Assert.Equal("{}", Hub.Load<TextAsset>("APPIcons/gameconfig.json")!.Text);
        Assert.Null(Hub.Load<TextAsset>("missing.txt"));
        Assert.Null(Hub.GetABName("APPIcons/gameconfig.json"));
        Assert.Null(Hub.GetAB("p1"));
    }

    /// <summary>
    /// The index holds one spelling, yet both load the same object, so a change of case neither
    /// misses the pack nor makes a second copy.
    /// </summary>
    [Fact]
    public void Paths_ignore_case_and_one_pack_serves_both_spellings()
    {
        Pack("icons", ["Icons/Foo.png"]);
        UseIndex();
        var a = Hub.Load<Texture>("Icons/Foo.png");
        var b = Hub.Load<Texture>("icons/foo.png");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal("icons", Hub.GetABName("ICONS/FOO.PNG"));
    }

    [Fact]
    public void Dependencies_open_first_and_are_linked()
    {
        Pack("C", ["c.txt"]);
        Pack("B", ["b.txt"], ["C"]);
        Pack("A", ["a.txt"], ["B"]);
        UseIndex();

        var names = new List<string>();
        // Asked before anything is loaded, because the walk does not go below a loaded pack. The
        // list is in opening order, deepest first and the pack itself last.
        Loader.GetAllDependencies(ref names, "A");
        Assert.Equal(["C", "B", "A"], names);

        Assert.Equal("text of a.txt", Hub.Load<TextAsset>("a.txt")!.Text);
        Assert.True(Loader.IsABInMemory("A") && Loader.IsABInMemory("B") && Loader.IsABInMemory("C"));
        // Opened after its dependencies, each pack found them loaded: no missing-link notes.
        Assert.DoesNotContain(EngineConsole.Captured, l => l.Text.StartsWith("--> ", StringComparison.Ordinal));
        // One raise on A reaches B and C only if the loader linked the records when it opened
        // them.
        Assert.Equal(1, Loader.AddRef_TAMRO("A"));
        Assert.Equal((1, 1), (Loader.GetRef_TAMRO("B"), Loader.GetRef_TAMRO("C")));
    }

    /// <summary>
    /// Loading b.txt has already opened B and C, so the walk for A yields A alone. A must still be
    /// linked to the loaded B: one raise on A brings C to 1 through B.
    /// </summary>
    [Fact]
    public void A_loaded_pack_s_dependencies_are_not_visited_again()
    {
        Pack("C", ["c.txt"]);
        Pack("B", ["b.txt"], ["C"]);
        Pack("A", ["a.txt"], ["B"]);
        UseIndex();
        Hub.Load<TextAsset>("b.txt");
        Assert.False(Loader.IsABInMemory("A"));

        var names = new List<string>();
        Loader.GetAllDependencies(ref names, "A");
        Assert.Equal(["A"], names);
        Hub.Load<TextAsset>("a.txt");
        Assert.Equal(1, Loader.AddRef_TAMRO("A"));
        Assert.Equal(1, Loader.GetRef_TAMRO("C"));
    }

    /// <summary>
    /// A leads to B and B back to A, so the walk must stop at a name it has already met, and still
    /// open both packs.
    /// </summary>
    [Fact]
    public void A_dependency_cycle_does_not_hang()
    {
        Pack("A", ["a.txt"], ["B"]);
        Pack("B", ["b.txt"], ["A"]);
        UseIndex();
        Assert.NotNull(Hub.Load<TextAsset>("a.txt"));
        Assert.True(Loader.IsABInMemory("B"));
    }

    /// <summary>
    /// The built-in "x.txt" would answer for "x.bytes" if the hub tried it, so null proves that a
    /// listed path does not fall back.
    /// </summary>
    [ExpectsLoggedErrors]
    [Fact]
    public void A_missing_pack_file_gives_none_says_so_and_tries_no_built_in_resource()
    {
        Pack("gone", ["x.bytes"], writeFile: false);
        BuiltIn("x.txt", "built-in copy");
        UseIndex();
        Assert.Null(Hub.Load<TextAsset>("x.bytes"));
        // The message contains a full-width colon, written here as an escape; an ordinary colon
        // would not match.
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "Can't Find AB\uFF1A gone"));
        Assert.False(Loader.IsABInMemory("gone"));
    }

    [Fact]
    public void A_dependency_whose_file_is_missing_does_not_stop_its_dependent()
    {
        Pack("dep", ["d.txt"], writeFile: false);
        Pack("main", ["m.txt"], ["dep"]);
        UseIndex();
        Assert.NotNull(Hub.Load<TextAsset>("m.txt"));
        // The "--> " line notes a dependency that was not loaded when its dependent was linked; it
        // is information and not an error.
        Assert.True(EngineConsole.HasCaptured(LogLevel.Info, "--> dep"));
    }

    /// <summary>
    /// Cutting the file to 20 bytes makes opening fail after the record was made, so IsABInMemory
    /// is true while the load gives null. The record must not block a later try once the file is
    /// whole again.
    /// </summary>
    [Fact]
    public void A_damaged_pack_leaves_a_record_without_pack_and_the_next_load_tries_again()
    {
        Pack("p", ["t.txt"]);
        UseIndex();
        var file = Path.Combine(AbFolder, "p");
        var good = File.ReadAllBytes(file);
        File.WriteAllBytes(file, good[..20]);
        Assert.Null(Hub.Load<TextAsset>("t.txt"));
        Assert.True(Loader.IsABInMemory("p"));

        File.WriteAllBytes(file, good);
        Assert.Equal("text of t.txt", Hub.Load<TextAsset>("t.txt")!.Text);
    }

    [Fact]
    public void A_record_whose_pack_was_unloaded_is_replaced_on_the_next_load()
    {
        Pack("p", ["t.txt"]);
        UseIndex();
        var first = Hub.Load<TextAsset>("t.txt")!;
        // For a pack that is already open this returns the existing record, which gives the test a
        // handle to destroy.
        var stale = Loader.LoadDependenceFromDisk("p")!;
        stale.Destroy(true);
        // Destroy unloads the pack and its assets but leaves the record in the map.
        Assert.True(Loader.IsABInMemory("p"));
        Assert.True(first == null);

        var again = Hub.Load<TextAsset>("t.txt");
        Assert.Equal("text of t.txt", again!.Text);
        // A different record shows that the emptied one was replaced and not filled again.
        Assert.NotSame(stale, Loader.LoadDependenceFromDisk("p"));
    }

    /// <summary>
    /// A scene is not handed out as an asset, so null is the normal answer here; the useful effect
    /// of the call is that the pack and its dependencies are open.
    /// </summary>
    [Fact]
    public void A_scene_pack_gives_none_but_stays_open_with_its_dependencies()
    {
        Pack("shared", ["s.txt"]);
        Pack("level", ["Scenes/Level1.scene"], ["shared"], scene: true);
        UseIndex();
        Assert.Null(Hub.Load<object>("Scenes/Level1.scene"));
        Assert.True(Loader.IsABInMemory("level") && Loader.IsABInMemory("shared"));
    }

    [Fact]
    public void The_same_asset_twice_opens_its_pack_once_and_changes_no_count()
    {
        Pack("p", ["t.txt"]);
        UseIndex();
        var first = Hub.Load<TextAsset>("t.txt");
        // With the file gone, the second load can succeed only from the pack already open.
        File.Delete(Path.Combine(AbFolder, "p"));
        Assert.Same(first, Hub.Load<TextAsset>("t.txt"));
        Assert.Equal(0, Loader.GetRef_TAMRO("p"));
    }

    /// <summary>
    /// The count is 0, which would make an ordinary pack garbage. Loading the texture marked the
    /// pack as persistent, so the sweep leaves it.
    /// </summary>
    [Fact]
    public void A_texture_makes_its_pack_persistent()
    {
        Pack("tex", ["ui.png"]);
        UseIndex();
        Assert.IsType<Texture2D>(Hub.Load<Texture>("ui.png"));
        Loader.UnloadAllGarbage();
        Assert.True(Loader.IsABInMemory("tex"));
    }

    /// <summary>
    /// The error is only a report: the shader is still returned to the caller.
    /// </summary>
    [ExpectsLoggedErrors]
    [Fact]
    public void A_shader_is_given_with_a_type_error_on_the_console()
    {
        Pack("sh", ["Shaders/UI-Glow.shader"]);
        UseIndex();
        Assert.Equal("UI/Glow", Hub.Load<Shader>("Shaders/UI-Glow.shader")!.Name);
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "Error Resource Type:Shader"));
    }

    [Fact]
    public void An_asset_of_another_type_gives_none_and_a_log_error()
    {
        Pack("p", ["t.txt"]);
        UseIndex();
        Assert.Null(Hub.Load<SceneObject>("t.txt"));
        // This message goes to the launcher's log sink, which the fixture collects in
        // LoggerErrors.
        Assert.Contains(LoggerErrors, e => e.Contains("not a SceneObject"));
    }

    /// <summary>
    /// The ABReference component records which pack the template came from. No count was raised, so
    /// UnloadAsset can drop the pack, and the template is released with it.
    /// </summary>
    [Fact]
    public void A_template_from_a_pack_carries_the_pack_name_and_goes_with_the_pack()
    {
        Pack("ui", ["KUI/Win.prefab"]);
        UseIndex();
        var template = Hub.Load<SceneObject>("KUI/Win.prefab")!;
        Assert.Equal("ui", template.GetComponent<ABReference>()!.abName);
        Hub.loader.UnloadAsset("KUI/Win.prefab");
        Assert.False(Loader.IsABInMemory("ui"));
        Assert.True(template == null);
    }

    /// <summary>
    /// The pack was never raised, so only its persistent mark carries it through both the sweep and
    /// the scene close.
    /// </summary>
    [Fact]
    public void A_persistent_pack_loads_everything_when_opened_and_stays()
    {
        Pack("keep", ["a.txt", "b.txt"], persistent: true);
        UseIndex();
        Hub.Load<TextAsset>("a.txt");
        var b = Hub.Load<TextAsset>("b.txt");
        Loader.UnloadAllGarbage();
        Hub.OnSceneClose();
        Assert.True(Loader.IsABInMemory("keep"));
        Assert.False(b == null);
    }

    /// <summary>
    /// A slash in a shader name would read as a folder in a path, so "UI/Glow" is looked up as
    /// "Shaders/UI-Glow.shader". An unknown name gives null.
    /// </summary>
    [Fact]
    public void LoadShader_turns_slashes_into_dashes()
    {
        BuiltIn("Shaders/UI-Glow.shader", "UI/Glow");
        Assert.Equal("UI/Glow", Hub.LoadShader("UI/Glow")!.Name);
        Assert.Null(Hub.LoadShader("None/Such"));
    }

    [Fact]
    public void The_hub_answers_the_shader_lookup_for_names_the_engine_lacks()
    {
        BuiltIn("Shaders/Custom-Edge.shader", "Custom/Edge");
        Assert.Equal("Custom/Edge", ShaderLookup.Resolve("Custom/Edge")!.Name);
        // No built-in file is written for this name, so the answer comes from the engine itself.
        Assert.Equal("Unlit/Transparent", ShaderLookup.Resolve("Unlit/Transparent")!.Name);
    }

    [Fact]
    public void Path2AssetName_and_Initialize()
    {
        Assert.Equal("assets/externresources/kui/a.prefab", Hub.Path2AssetName("KUI/A.prefab"));
        // The routine yields a single 0 and ends; Current has a value only after the first
        // MoveNext.
        var routine = Hub.Initialize();
        Assert.True(routine.MoveNext());
        Assert.Equal(0, routine.Current);
        Assert.False(routine.MoveNext());
    }
}
