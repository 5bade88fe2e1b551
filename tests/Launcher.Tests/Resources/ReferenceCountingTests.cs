/*
 * Pins the reference counts that decide when a loaded pack may be unloaded. A test lays out packs
 * with Pack, installs the index with UseIndex and loads an asset, which creates the records but
 * leaves their counts at 0. AddRef_TAMRO and DecRef then carry each change down to the children.
 * Garbage collection takes the packs here only at exactly 0, and closing a scene lowers the scene
 * packs before unloading.
 */
using Engine;

namespace Launcher.Tests.Resources;

[Collection(LauncherCollection.Name)]
public class ReferenceCountingTests : ResourceFixture
{
    /// <summary>
    /// Listed from dependent to dependency, so the count arrays read from the top of the chain to
    /// its end.
    /// </summary>
    private static readonly string[] ChainNames = ["A", "B", "C"];

    /// <summary>
    /// Builds A on B on C and loads from A, which opens all three packs with their counts still at
    /// 0.
    /// </summary>
    private void Chain()
    {
        Pack("C", ["c.txt"]);
        Pack("B", ["b.txt"], ["C"]);
        Pack("A", ["a.txt"], ["B"]);
        UseIndex();
        Hub.Load<TextAsset>("a.txt");
    }

    [Fact]
    public void Counting_goes_down_every_chain_of_children()
    {
        Chain();
        Assert.Equal(1, Loader.AddRef_TAMRO("A"));
        Assert.Equal([1, 1, 1], ChainNames.Select(Loader.GetRef_TAMRO));
        Assert.Equal(0, Loader.DecRef("A"));
        Assert.Equal([0, 0, 0], ChainNames.Select(Loader.GetRef_TAMRO));
    }

    /// <summary>
    /// D is reached twice, through B and through C, so one AddRef_TAMRO on A gives B and C 1 each
    /// and D 2.
    /// </summary>
    [Fact]
    public void A_shared_dependency_is_raised_once_per_chain()
    {
        Pack("D", ["d.txt"]);
        Pack("B", ["b.txt"], ["D"]);
        Pack("C", ["c.txt"], ["D"]);
        Pack("A", ["a.txt"], ["B", "C"]);
        UseIndex();
        Hub.Load<TextAsset>("a.txt");
        Loader.AddRef_TAMRO("A");
        Assert.Equal(2, Loader.GetRef_TAMRO("D"));
    }

    /// <summary>
    /// DecRef takes the count from 0 to -1, and the first sweep passes the pack by because it looks
    /// for 0. AddRef_TAMRO brings the count back to 0, and the second sweep unloads the pack.
    /// </summary>
    [Fact]
    public void A_count_below_zero_is_not_garbage_until_brought_back_to_zero()
    {
        Pack("p", ["t.txt"]);
        UseIndex();
        Hub.Load<TextAsset>("t.txt");
        Assert.Equal(-1, Loader.DecRef("p"));
        Loader.UnloadAllGarbage();
        Assert.True(Loader.IsABInMemory("p"));
        Assert.Equal(0, Loader.AddRef_TAMRO("p"));
        Loader.UnloadAllGarbage();
        Assert.False(Loader.IsABInMemory("p"));
    }

    [Fact]
    public void Unloading_garbage_releases_the_assets_and_asks_the_engine_only_when_something_went()
    {
        var calls = 0;
        void Count() => calls++;
        // The event is static and would keep this handler after the test, hence the removal in the
        // finally block.
        AssetMemory.UnloadingUnused += Count;
        try
        {
            Chain();
            Loader.AddRef_TAMRO("A");
            var text = Hub.Load<TextAsset>("a.txt");
            Loader.UnloadAllGarbage();
            Assert.Equal(0, calls);
            Assert.False(text == null);

            Loader.DecRef("A");
            Loader.UnloadAllGarbage();
            // Three packs leave in this sweep, but the event is raised once.
            Assert.Equal(1, calls);
            // The variable still holds its reference; a released asset compares equal to null
            // through the engine's own operator, so a plain reference check would not notice the
            // release.
            Assert.True(text == null);
            Assert.False(Loader.IsABInMemory("A") || Loader.IsABInMemory("B") || Loader.IsABInMemory("C"));
        }
        finally
        {
            AssetMemory.UnloadingUnused -= Count;
        }
    }

    /// <summary>
    /// Raising B gives A 0, B 1 and C 1. UnloadGarbage on B is therefore a quiet no-op, while on A
    /// it removes only A.
    /// </summary>
    [Fact]
    public void UnloadGarbage_leaves_a_counted_pack_and_its_dependencies()
    {
        Chain();
        Loader.AddRef_TAMRO("B");
        Loader.UnloadGarbage("B");
        Assert.True(Loader.IsABInMemory("B"));
        Assert.Empty(LoggerErrors);
        Loader.UnloadGarbage("A");
        Assert.False(Loader.IsABInMemory("A"));
        Assert.True(Loader.IsABInMemory("C"));
    }

    /// <summary>
    /// AddRef_TAMRO gives "raised" and "shared" 1 each. Closing the scene lowers each scene pack by
    /// one, so those two reach 0 and are unloaded, while "never" goes from 0 to -1 and stays.
    /// </summary>
    [Fact]
    public void Scene_close_releases_scene_packs()
    {
        Pack("shared", ["s.txt"]);
        Pack("raised", ["Scenes/One.scene"], ["shared"], scene: true);
        Pack("never", ["Scenes/Two.scene"], scene: true);
        UseIndex();
        Hub.Load<object>("Scenes/One.scene");
        Hub.Load<object>("Scenes/Two.scene");
        Loader.AddRef_TAMRO("raised");
        Hub.OnSceneClose();
        Assert.False(Loader.IsABInMemory("raised"));
        Assert.False(Loader.IsABInMemory("shared"));
        Assert.True(Loader.IsABInMemory("never"));
        Assert.Equal(-1, Loader.GetRef_TAMRO("never"));
    }

    [Theory]
    [InlineData("", "Empty AB")]
    [InlineData("nope", "Error AB:nope")]
    public void Counting_an_unknown_pack_logs_and_gives_zero(string name, string message)
    {
        Assert.Equal(0, Loader.AddRef_TAMRO(name));
        Assert.Equal(0, Loader.DecRef(name));
        // Two equal entries, one from AddRef_TAMRO and one from DecRef; the queries below come
        // after this check.
        Assert.Equal([message, message], LoggerErrors);
        Assert.Equal(0, Loader.GetRef_TAMRO(name));
        Assert.False(Loader.IsABInMemory(name));
        Loader.UnloadGarbage(name);
        Assert.Equal("Empty AB", LoggerErrors[^1]);
    }

    /// <summary>
    /// AddChild ignores a child it already has. If the link were doubled, two raises of the parent
    /// would leave the child at 4 and not 2.
    /// </summary>
    [Fact]
    public void A_record_links_a_child_once_and_prints_name_and_count()
    {
        var parent = new ABTaker_TAMRO { name = "abc" };
        var child = new ABTaker_TAMRO { name = "child" };
        parent.AddChild(child);
        parent.AddChild(child);
        parent.AddReference_TAMRO();
        Assert.Equal(2, parent.AddReference_TAMRO());
        Assert.Equal("abc:2", parent.ToString());
        Assert.Equal(2, child.reference);
        Assert.False(parent.isGarbage);
        Assert.False(parent.isScene);
    }

    [Fact]
    public void An_empty_pack_name_is_refused()
    {
        Assert.Null(Loader.LoadDependenceFromDisk(""));
        Assert.Equal(["Empty ab:"], LoggerErrors);
    }
}
