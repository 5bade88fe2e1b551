namespace SampleGame;

/// <summary>
/// The game's rules without any drawing: a grid of floor and wall cells, a unit, a goal, and the path the
/// unit follows, found with the launcher's <see cref="AStarFinder"/>.
/// </summary>
public sealed class Board
{
    private const int Walkable = 0;
    private const int Blocked = 1;

    private readonly AStarFinder _finder = new();
    private readonly bool[,] _mapWalls;
    private readonly (int X, int Y) _start;
    private readonly List<(int X, int Y)> _path = new();

    private Board(int width, int height, bool[,] walls, (int, int) start)
    {
        Width = width;
        Height = height;
        _mapWalls = walls;
        _start = start;
        _finder.InitMapWH(width, height);
        Reset();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The cell the unit stands on, or walks to when it is between two cells.</summary>
    public (int X, int Y) Unit { get; private set; }

    public (int X, int Y)? Goal { get; private set; }

    /// <summary>The cells still to walk after <see cref="Unit"/>, in order.</summary>
    public IReadOnlyList<(int X, int Y)> Path => _path;

    /// <summary>Steps walked since the goal was set.</summary>
    public int Steps { get; private set; }

    public bool EightNeighbours { get; private set; }

    /// <summary>
    /// A board from its text: one line per row, '#' a wall, 'S' the unit's start, anything else floor.
    /// Short lines are padded with floor; an unusable text gives the built-in board.
    /// </summary>
    public static Board Parse(string? text)
    {
        var lines = (text ?? "").Replace("\r", "").Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0).ToList();
        if (lines.Count < 2 || lines.Max(l => l.Length) < 2)
            lines = [.. DefaultMap];
        var width = Math.Min(lines.Max(l => l.Length), 40);
        var height = Math.Min(lines.Count, 30);
        var walls = new bool[width, height];
        (int, int)? start = null;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = x < lines[y].Length ? lines[y][x] : '.';
                walls[x, y] = c == '#';
                if (c == 'S') start = (x, y);
            }
        }
        start ??= FirstFloor(walls, width, height);
        walls[start.Value.Item1, start.Value.Item2] = false;
        return new Board(width, height, walls, start.Value);
    }

    /// <summary>The board when no level comes with the content.</summary>
    public static readonly string[] DefaultMap =
    [
        "................",
        ".S....#.........",
        "......#...####..",
        "..###.#......#..",
        "......#......#..",
        "......####...#..",
        "..#..........#..",
        "..#...#####.....",
        "..#.............",
        "................",
    ];

    public bool IsBlocked(int x, int y) => _finder.IsBlockFK(x, y);

    public bool Inside(int x, int y) => _finder.InvalidIndexFK(x, y);

    /// <summary>Makes the cell the goal and plans a path to it; false (and no goal) for a wall or no way there.</summary>
    public bool SetGoal(int x, int y)
    {
        if (!Inside(x, y) || IsBlocked(x, y))
            return false;
        Goal = (x, y);
        Steps = 0;
        if (Plan())
            return true;
        Goal = null;
        return false;
    }

    /// <summary>Turns a floor cell into a wall or back; the unit's cell and the goal stay floor. The path is planned again.</summary>
    public bool ToggleWall(int x, int y)
    {
        if (!Inside(x, y) || (x, y) == Unit || (x, y) == Goal)
            return false;
        _finder.SetStateFK(x, y, IsBlocked(x, y) ? Walkable : Blocked);
        Replan();
        return true;
    }

    public void SetEightNeighbours(bool value)
    {
        EightNeighbours = value;
        _finder.SetSlantEnabled(value);
        Replan();
    }

    /// <summary>Walls back as the map has them, the unit at its start, no goal.</summary>
    public void Reset()
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                _finder.SetStateFK(x, y, _mapWalls[x, y] ? Blocked : Walkable);
        Unit = _start;
        Goal = null;
        Steps = 0;
        _path.Clear();
    }

    /// <summary>Moves the unit on to the next cell of its path; false when there is none.</summary>
    public bool Advance()
    {
        if (_path.Count == 0)
            return false;
        Unit = _path[0];
        _path.RemoveAt(0);
        Steps++;
        return true;
    }

    /// <summary>Plans again from the unit's cell; a goal that can no longer be reached keeps the unit where it is.</summary>
    public bool Replan() => Goal == null || Plan();

    private bool Plan()
    {
        _path.Clear();
        var goal = Goal!.Value;
        if (!_finder.FindFK(Unit.X, Unit.Y, goal.X, goal.Y))
            return false;
        foreach (var node in _finder.GetPath().Skip(1))
            _path.Add((node.x, node.y));
        return true;
    }

    private static (int, int) FirstFloor(bool[,] walls, int width, int height)
    {
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                if (!walls[x, y]) return (x, y);
        return (0, 0);
    }
}
