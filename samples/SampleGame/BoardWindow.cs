/*
 * Shows a Board and turns clicks into moves on it. OnAwakeOrlux loads the art and the level,
 * builds one clickable sprite per cell and wires the side buttons. A cell click travels through
 * the dispatcher to OnCellClicked, which changes the board by the current mode. OnFrame slides the
 * drawn unit towards the board's unit cell and, on arrival, asks the board for the next one. The
 * rules stay in Board; after a change, Refresh copies its state to the sprites and labels.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace SampleGame;

/// <summary>
/// The game's window (template "KUI/BoardWindow.prefab" in the game's packs): the board of cells, the
/// unit walking its path, and the side buttons. A click on a cell goes out on the dispatcher as
/// <see cref="GameEvents.CellClicked"/> and comes back here as a goal or a wall, by the mode.
/// </summary>
public sealed class BoardWindow : ViewBaseAOT
{
    public const int CellSize = 52;

    /// <summary>Walking speed in cells a second.</summary>
    public const float UnitSpeed = 6f;

    private Board _board = null!;
    /// <summary>
    /// Indexed [x, y] like the board; empty until BuildCells has run.
    /// </summary>
    private Sprite[,] _cells = new Sprite[0, 0];
    /// <summary>
    /// Path markers, reused from one path to the next: the list only grows, and markers not needed
    /// are hidden.
    /// </summary>
    private readonly List<Sprite> _marks = new();
    private SceneObject _boardNode = null!;
    private SceneObject _unit = null!;
    private SceneObject _goal = null!;
    private Label? _status;
    private Label? _modeLabel;
    private Label? _slantLabel;
    private Texture2D? _floor;
    private Texture2D? _wall;
    private Texture2D? _step;
    /// <summary>
    /// Where the unit is drawn, in board space. It trails _board.Unit, which is already the cell
    /// being walked to.
    /// </summary>
    private Vector3 _unitPosition;
    private bool _wallMode;
    /// <summary>
    /// False from the moment a goal is accepted until its arrival has been reported, so that
    /// GoalReached goes out once and not on every frame spent at the goal.
    /// </summary>
    private bool _arrived = true;
    private string _message = "";

    public Board Board => _board;

    public bool WallMode => _wallMode;

    /// <summary>The board has been drawn at least once.</summary>
    public bool IsOnScreen => _cells.Length > 0 && _cells[0, 0].DrawCall != null;

    /// <summary>The unit's object (its position is where it is drawn).</summary>
    public SceneObject UnitNode => _unit;

    public override void OnAwakeOrlux()
    {
        var hub = ResourceHub_TAMRO.Instance;
        _floor = hub.Load<Texture2D>("Art/floor.png");
        _wall = hub.Load<Texture2D>("Art/wall.png");
        _step = hub.Load<Texture2D>("Art/step.png");
        // A missing level gives null here, and Parse then falls back to its built-in map.
        _board = Board.Parse(hub.Load<TextAsset>("Maps/level1.txt")?.Text);

        if (FindComponentOrlux<Label>("Title") is { } title && hub.Load<TextAsset>("Text/about.txt") is { } about)
            title.Text = about.Text.Trim();
        if (FindComponentOrlux<Label>("Tips") is { } tips)
            tips.Text = hub.Load<TextAsset>("Text/tips.txt")?.Text.Trim() ?? "";
        _status = FindComponentOrlux<Label>("Status");

        _boardNode = Find("Board") ?? new SceneObject("Board");
        // A "Board" node found deeper in the template is moved directly under the window, keeping
        // its local placement.
        if (_boardNode.Parent != Node)
            _boardNode.SetParent(Node, false);
        // Needs _board and _boardNode, and must come before the Refresh at the end, which goes
        // through all cells and also uses _goal.
        BuildCells();
        _goal = MakePiece("Goal", hub.Load<Texture2D>("Art/goal.png"), depth: 4);
        _goal.SetActive(false);
        _unit = MakePiece("Unit", hub.Load<Texture2D>("Art/unit.png"), depth: 5);
        // On a 16 x 10 board the cell (1, 1) lies at ((1 - 7.5) * 52, (4.5 - 1) * 52) = (-338,
        // 182).
        _unitPosition = CellPosition(_board.Unit);
        _unit.LocalPosition = _unitPosition;

        Wire("btn_mode", ToggleMode, out _modeLabel);
        Wire("btn_slant", ToggleSlant, out _slantLabel);
        Wire("btn_reset", ResetBoard, out _);
        Refresh();
    }

    /// <summary>
    /// Each binding names this window as its owner, by which RemoveListeners drops them together.
    /// </summary>
    public override void BindListeners_TAMRO()
    {
        var events = EventDispatcherAOT.Ins;
        events.BindOrlux(GameEvents.CellClicked, OnCellClicked, this);
        events.BindOrlux(GameEvents.GoalReached, OnGoalReached, this);
        events.BindOrlux(GameEvents.GameTookOver, OnTookOver, this);
    }

    public override void RemoveListeners() => EventDispatcherAOT.Ins.RemoveListener(this);

    /// <summary>The centre of a cell in the board's space (y up, row 0 on top).</summary>
    public Vector3 CellPosition((int X, int Y) cell) => new(
        (cell.X - (_board.Width - 1) / 2f) * CellSize,
        ((_board.Height - 1) / 2f - cell.Y) * CellSize, 0);

    /// <summary>The cell's widget (tests click it).</summary>
    public Widget CellWidget(int x, int y) => _cells[x, y];

    /// <summary>
    /// Only the meaning of later clicks changes; a walk under way goes on.
    /// </summary>
    public void ToggleMode()
    {
        _wallMode = !_wallMode;
        _message = _wallMode ? "Click cells to build or remove walls." : "Click a cell to walk there.";
        Refresh();
    }

    public void ToggleSlant()
    {
        // The board plans again from the unit's cell at once, so the markers can change in the
        // middle of a walk.
        _board.SetEightNeighbours(!_board.EightNeighbours);
        _message = _board.EightNeighbours ? "Diagonal steps allowed." : "Straight steps only.";
        Refresh();
    }

    public void ResetBoard()
    {
        _board.Reset();
        // The drawn position is set as well; otherwise the unit would walk back to its start
        // instead of jumping there.
        _unitPosition = CellPosition(_board.Unit);
        _unit.LocalPosition = _unitPosition;
        // The goal is gone, so there is no arrival left to report.
        _arrived = true;
        _message = "Board reset.";
        Refresh();
    }

    protected override void OnFrame()
    {
        var target = CellPosition(_board.Unit);
        // At 60 frames a second this is 6 * 52 / 60 = 5.2 units, so a straight step of 52 takes
        // ten frames.
        var reach = UnitSpeed * CellSize * Time.DeltaTime;
        var offset = target - _unitPosition;
        // Landing exactly on the target avoids overshooting and makes the comparison below
        // reliable. It also covers a zero offset, which Normalize could not handle.
        _unitPosition = offset.Length() <= reach ? target : _unitPosition + Vector3.Normalize(offset) * reach;
        _unit.LocalPosition = _unitPosition;
        if (_unitPosition != target)
            return;
        // False when no cells are left: at the goal, without a goal, or when the goal is walled
        // off. In the last case _arrived stays false, so the walk resumes and is still reported
        // once a way opens.
        if (_board.Advance())
        {
            Refresh();
        }
        else if (!_arrived && _board.Goal == _board.Unit)
        {
            _arrived = true;
            EventDispatcherAOT.Ins.Trigger(GameEvents.GoalReached, _board.Steps);
        }
    }

    private void OnCellClicked(object? arg)
    {
        // The payload arrives as a plain object; anything but a pair of ints is ignored.
        if (arg is not ValueTuple<int, int> cell)
            return;
        var (x, y) = cell;
        if (_wallMode)
        {
            // Refused for the unit's cell and the goal, in which case the old message stays.
            if (_board.ToggleWall(x, y))
            {
                // ToggleWall does not tell whether a way is left, so that is read from the board:
                // a goal is set, no cells remain to walk, and the unit is not on the goal.
                _message = _board.Goal != null && _board.Path.Count == 0 && _board.Unit != _board.Goal
                    ? "The goal is walled off."
                    : "";
            }
        }
        else if (_board.SetGoal(x, y))
        {
            _arrived = false;
            _message = $"Walking to ({x}, {y}).";
        }
        else
        {
            // A click on a wall leaves the current goal and walk alone, whereas an unreachable
            // floor cell has already cleared both.
            _message = _board.IsBlocked(x, y) ? "That cell is a wall." : $"No way to ({x}, {y}).";
        }
        Refresh();
    }

    private void OnGoalReached(object? steps)
    {
        _message = $"Goal reached in {steps} steps.";
        EngineConsole.Info($"Sample game: goal ({_board.Unit.X}, {_board.Unit.Y}) reached in {steps} steps.");
        EngineConsole.Event("game.goal", ("x", _board.Unit.X), ("y", _board.Unit.Y), ("steps", steps));
        Refresh();
    }

    private void OnTookOver()
    {
        _message = "Click a cell to walk there.";
        Refresh();
    }

    private void BuildCells()
    {
        _cells = new Sprite[_board.Width, _board.Height];
        for (var y = 0; y < _board.Height; y++)
        {
            for (var x = 0; x < _board.Width; x++)
            {
                var node = new SceneObject($"cell_{x}_{y}");
                node.SetParent(_boardNode, false);
                node.LocalPosition = CellPosition((x, y));
                var sprite = node.AddComponent<Sprite>();
                sprite.Kind = SpriteKind.Simple;
                sprite.SetDimensions(CellSize, CellSize);
                sprite.Depth = 2;
                var button = node.AddComponent<Button>();
                button.PressedScale = 1f;
                // Declared inside the loop so that each handler captures its own pair; x and y
                // themselves are shared by all passes and would have moved on by the time of a
                // click.
                var cell = (x, y);
                button.AddHandler(() => EventDispatcherAOT.Ins.Trigger(GameEvents.CellClicked, cell));
                _cells[x, y] = sprite;
            }
        }
    }

    /// <summary>
    /// Pieces are 44 units wide, leaving 4 free on each side of the cell. Depths order them: cells
    /// 2, path markers 3, goal 4, unit 5.
    /// </summary>
    private SceneObject MakePiece(string name, Texture2D? image, int depth)
    {
        var node = new SceneObject(name);
        node.SetParent(_boardNode, false);
        var sprite = node.AddComponent<Sprite>();
        sprite.Kind = SpriteKind.Simple;
        sprite.Image = image;
        // Without its image the unit is blue and every other piece red, so the game stays
        // playable.
        if (image == null)
            sprite.Color = name == "Unit" ? new Color(0.3f, 0.5f, 0.95f, 1) : new Color(0.9f, 0.3f, 0.25f, 1);
        sprite.SetDimensions(CellSize - 8, CellSize - 8);
        sprite.Depth = depth;
        return node;
    }

    /// <summary>
    /// A missing button only gives a warning and a null caption, which Refresh checks for before
    /// writing.
    /// </summary>
    private void Wire(string name, Action action, out Label? caption)
    {
        var button = FindComponentOrlux<Button>(name);
        caption = null;
        if (button == null)
        {
            EngineConsole.Warning($"Sample game: the window has no button \"{name}\".");
            return;
        }
        button.AddHandler(action);
        // Inactive labels count too, so a caption hidden in the template is still found.
        caption = button.Node.GetComponentInChildren<Label>(includeInactive: true);
    }

    private void Refresh()
    {
        for (var y = 0; y < _board.Height; y++)
        {
            for (var x = 0; x < _board.Width; x++)
            {
                var sprite = _cells[x, y];
                var blocked = _board.IsBlocked(x, y);
                sprite.Image = blocked ? _wall : _floor;
                // Without art the colour alone tells walls from floor, so it is set again whenever
                // a cell may have changed.
                if (sprite.Image == null)
                    sprite.Color = blocked ? new Color(0.45f, 0.3f, 0.25f, 1) : new Color(0.4f, 0.52f, 0.46f, 1);
            }
        }

        var path = _board.Path;
        // Going from a path of 12 cells to one of 5 creates nothing and hides seven markers below.
        while (_marks.Count < path.Count)
        {
            var mark = MakePiece("Step", _step, depth: 3).GetComponent<Sprite>()!;
            mark.SetDimensions(CellSize / 2, CellSize / 2);
            _marks.Add(mark);
        }
        for (var i = 0; i < _marks.Count; i++)
        {
            var show = i < path.Count;
            _marks[i].Node.SetActive(show);
            if (show)
                _marks[i].Node.LocalPosition = CellPosition(path[i]);
        }

        // The goal marker follows the board, so it disappears after a reset or a failed plan
        // without further code.
        _goal.SetActive(_board.Goal != null);
        if (_board.Goal is { } goal)
            _goal.LocalPosition = CellPosition(goal);

        if (_modeLabel != null)
            _modeLabel.Text = _wallMode ? "Mode: walls" : "Mode: walk";
        if (_slantLabel != null)
            _slantLabel.Text = _board.EightNeighbours ? "Neighbours: 8" : "Neighbours: 4";
        if (_status != null)
            _status.Text = $"Path: {path.Count} steps   Walked: {_board.Steps}   {_message}";
    }
}
