using Engine;
using Engine.UI;
using SampleGame;

namespace Launcher.Tests.GameModule;

[Collection(LauncherCollection.Name)]
/// <summary>The sample game module, headless, with its 1.0.1 resources as the resources it loads.</summary>
public sealed class SampleGameTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly string _resources;
    private readonly object _owner = new();
    private int _tookOver;
    private readonly List<object?> _reached = new();

    public SampleGameTests()
    {
        _resources = Path.Combine(_driver.Options.PersistentDataPath, "sample-resources");
        var source = Path.Combine(RepositoryRoot(), "samples", "content", "resources");
        CopyTree(Path.Combine(source, "common"), _resources);
        CopyTree(Path.Combine(source, "v1.0.1"), _resources);
        BuiltInResources.Root = _resources;
        LauncherState.ResetForTests();
        GUIManagerAOT.Instance = new GUIManagerAOT();
        EventDispatcherAOT.Ins.BindOrlux(GameEvents.GameTookOver, () => _tookOver++, _owner);
        EventDispatcherAOT.Ins.BindOrlux(GameEvents.GoalReached, steps => _reached.Add(steps), _owner);
        EngineConsole.StartCapture();
    }

    public void Dispose()
    {
        EventDispatcherAOT.Ins.RemoveListener(_owner);
        if (Window is { } w) EventDispatcherAOT.Ins.RemoveListener(w);
        LauncherState.ResetForTests();
        _driver.Dispose();
    }

    private static BoardWindow? Window => SceneObject.FindFirstActive<GameDirector>()?.Window;

    private BoardWindow StartGame()
    {
        GameEntry.OnInitialize();
        Assert.True(_driver.StepUntil(() => _tookOver > 0, 60), "the game never raised event 1");
        return Window!;
    }

    private void Click(Widget widget)
    {
        Input.FeedClick(widget.ScreenCenter);
        _driver.Step(2);
    }

    [Fact]
    public void The_game_opens_its_window_from_its_resources_and_hands_over_once_it_is_drawn()
    {
        var window = StartGame();

        Assert.Equal(1, _tookOver);
        Assert.True(window.visible);
        Assert.True(window.IsOnScreen);
        Assert.False(window.ordering);
        Assert.Equal("Grid walker 1.0.1", window.FindComponentOrlux<Label>("Title")!.Text);
        // The level of the 1.0.1 content, not the built-in board.
        Assert.Equal((1, 1), window.Board.Unit);
        Assert.True(window.Board.IsBlocked(4, 1));
        Assert.NotNull(((Sprite)window.CellWidget(0, 0)).Image);
        Assert.DoesNotContain(EngineConsole.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_click_sets_the_goal_and_the_unit_walks_the_found_path_to_it()
    {
        var window = StartGame();
        var board = window.Board;

        Click(window.CellWidget(14, 9));

        Assert.Equal((14, 9), board.Goal);
        var steps = board.Path.Count + board.Steps;
        Assert.True(steps >= 21, $"a four-neighbour path from (1,1) to (14,9) has at least 21 steps, not {steps}");
        var visited = new List<(int, int)> { board.Unit };
        Assert.True(_driver.StepUntil(() =>
        {
            if (visited[^1] != board.Unit) visited.Add(board.Unit);
            return _reached.Count > 0;
        }, 60 * 20));
        Assert.Equal(steps, (int)_reached[0]!);
        Assert.Equal((14, 9), board.Unit);
        Assert.Equal(window.CellPosition((14, 9)), window.UnitNode.LocalPosition);
        // Every step goes to a neighbour cell that is not a wall.
        for (var i = 1; i < visited.Count; i++)
        {
            var (x0, y0) = visited[i - 1];
            var (x1, y1) = visited[i];
            Assert.Equal(1, Math.Abs(x1 - x0) + Math.Abs(y1 - y0));
            Assert.False(board.IsBlocked(x1, y1));
        }
    }

    [Fact]
    public void Walls_can_be_toggled_and_diagonal_steps_switched_on()
    {
        var window = StartGame();
        var board = window.Board;

        Click(window.FindComponentOrlux<Sprite>("btn_mode")!);
        Assert.True(window.WallMode);
        Click(window.CellWidget(2, 1));
        Assert.True(board.IsBlocked(2, 1));
        Click(window.CellWidget(2, 1));
        Assert.False(board.IsBlocked(2, 1));
        // The unit's own cell never becomes a wall.
        Click(window.CellWidget(1, 1));
        Assert.False(board.IsBlocked(1, 1));

        Click(window.FindComponentOrlux<Sprite>("btn_mode")!);
        Click(window.CellWidget(3, 3));
        var straight = board.Path.Count;
        Click(window.FindComponentOrlux<Sprite>("btn_slant")!);
        Assert.True(board.EightNeighbours);
        Assert.True(board.Path.Count < straight, $"diagonal steps should shorten the path ({board.Path.Count} vs {straight})");
        Assert.Equal("Neighbours: 8", window.FindComponentOrlux<Button>("btn_slant")!.Node.GetComponentInChildren<Label>()!.Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    public void A_missing_or_unusable_level_gives_the_built_in_board(string? text)
    {
        var board = Board.Parse(text);
        Assert.Equal(Board.DefaultMap[0].Length, board.Width);
        Assert.Equal(Board.DefaultMap.Length, board.Height);
        Assert.Equal((1, 1), board.Unit);
    }

    [Fact]
    public void A_goal_that_gets_walled_off_leaves_the_unit_without_a_path()
    {
        var board = Board.Parse("S.#.\n..#.\n..#.");
        Assert.True(board.SetGoal(0, 2));
        board.ToggleWall(0, 1);
        board.ToggleWall(1, 1);
        board.ToggleWall(1, 2);
        Assert.Empty(board.Path);
        Assert.False(board.SetGoal(3, 0));
        Assert.Null(board.Goal);
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Launcher.slnx"))) return dir.FullName;
        }
        // Built outside the tree (an artifacts folder): the sources are where this file was compiled.
        return Path.GetFullPath(Path.Combine(SourceFolder(), "..", "..", ".."));
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
