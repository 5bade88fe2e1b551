/*
 * Checks finding a widget by a scene path, as an automated click would need. The constructor
 * builds three rows of the same name and lays them out once, and each test then asks Locate for a
 * path, expecting either the box or null with a reason.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LocateTests : IDisposable
{
    private readonly UiScene _s = new();
    private readonly Sprite[] _boxes = new Sprite[3];

    public LocateTests()
    {
        // Three rows of one name, each with a button; a sheet above covers the third row's button.
        for (var i = 0; i < 3; i++)
        {
            var row = UiScene.Child("row", _s.Window, new System.Numerics.Vector3(0, 100 - i * 100, 0));
            _boxes[i] = _s.Box("box", row, 0, 0, 80, 40);
            _boxes[i].Node.AddComponent<Button>();
        }
        // Centred on the third row and larger than its 80 x 40 box, so it covers the box
        // completely.
        var cover = _s.Box("cover", _s.Window, 0, -100, 200, 80, depth: 5);
        cover.HitTarget = true;
        _s.Driver.Step();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Indexes start at zero, a name without one gives the first row here, and slashes at the ends
    /// do not matter.
    /// </summary>
    [Theory]
    [InlineData("row/box", 0)]
    [InlineData("row[1]/box", 1)]
    [InlineData("Window/row[0]/box", 0)]
    [InlineData("UIRoot/Window/row[1]/box", 1)]
    [InlineData("/row[1]/box/", 1)]
    public void A_path_names_the_hit_target_by_the_end_of_its_scene_path(string path, int row)
    {
        var found = _s.UI.Locate(path, out _);
        Assert.Same(_boxes[row], found);
        // A located widget must also be what a pointer at its centre would hit.
        Assert.Same(found, _s.UI.HitTest(found!.ScreenCenter));
    }

    [Theory]
    [InlineData("row[2]/box", "covered by UIRoot/Window/cover")]
    [InlineData("row[3]/box", "no hit target")]
    [InlineData("Other/row[0]/box", "no hit target")]
    [InlineData("row[x]/box", "no hit target")]
    [InlineData("row", "no hit target")] // the rows themselves take no clicks
    [InlineData("", "empty path")]
    public void A_covered_or_missing_target_is_not_located_and_the_reason_says_why(string path, string why)
    {
        Assert.Null(_s.UI.Locate(path, out var reason));
        Assert.Contains(why, reason);
    }

    [Fact]
    public void A_hidden_row_is_not_located_and_the_places_of_its_siblings_stay()
    {
        // Only row 0 is hidden; it still counts as a place, so row[1] keeps its meaning.
        _boxes[0].Node.Parent!.SetActive(false);
        _s.Driver.Step();
        Assert.Null(_s.UI.Locate("row[0]/box", out _));
        Assert.Same(_boxes[1], _s.UI.Locate("row[1]/box", out _));
    }
}
