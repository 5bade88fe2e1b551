/*
 * Pins the order in which destroying a scene object takes its subtree down, and the state of the
 * tree afterwards. Make builds named objects that each carry a Logged component, and each
 * component appends to the one list held by the test instance, so that list read from the top is
 * the order of destruction.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class SceneDestroyTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly List<string> _log = new();
    public void Dispose() => _driver.Dispose();

    private sealed class Logged : Component
    {
        public List<string> Log = null!;
        public Action? OnGone;
        protected override void OnDestroyed()
        {
            // The child count is read inside the callback, so the log also shows that an object's
            // children have left it before its own callback runs.
            Log.Add(Node.Name + " (children left: " + Node.ChildCount + ")");
            OnGone?.Invoke();
        }
    }

    private SceneObject Make(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, keepWorldPlacement: false);
        o.AddComponent<Logged>().Log = _log;
        return o;
    }

    [Fact]
    public void Children_go_first_in_their_order_each_once_and_the_parent_ends_with_none()
    {
        var parent = Make("parent");
        var kids = Enumerable.Range(0, 5).Select(i => Make("c" + i, parent)).ToList();
        Make("c1.a", kids[1]);
        var elsewhere = Make("elsewhere");
        // Callbacks that change the tree while it goes: a sibling destroyed early, one moved away.
        kids[0].GetComponent<Logged>()!.OnGone = () => SceneObject.Destroy(kids[3]);
        kids[1].GetComponent<Logged>()!.OnGone = () => kids[4].SetParent(elsewhere);

        SceneObject.Destroy(parent);

        // c0's callback destroys c3, so c3 comes second and is not logged again at its old place.
        // c1.a goes before c1. c4 was moved under elsewhere by c1's callback, yet still goes after
        // c2 and before the parent.
        Assert.Equal(["c0 (children left: 0)", "c3 (children left: 0)", "c1.a (children left: 0)", "c1 (children left: 0)",
            "c2 (children left: 0)", "c4 (children left: 0)", "parent (children left: 0)"], _log);
        Assert.False(parent.IsAlive);
        Assert.All(kids, k => Assert.True(!k.IsAlive && k.Parent is null));
        Assert.Equal(0, elsewhere.ChildCount);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void A_child_destroyed_alone_leaves_its_siblings_in_order()
    {
        var parent = Make("parent");
        var kids = Enumerable.Range(0, 4).Select(i => Make("c" + i, parent)).ToList();

        SceneObject.Destroy(kids[1]);

        Assert.Equal([kids[0], kids[2], kids[3]], parent.Children);
        Assert.Equal(1, kids[2].GetSiblingIndex());
    }
}
