namespace SampleGame;

/// <summary>Event ids on the launcher's dispatcher. 1 is the launcher's own: the game has taken over.</summary>
public static class GameEvents
{
    public const int GameTookOver = 1;

    /// <summary>A board cell was clicked; the argument is the cell as (int x, int y).</summary>
    public const int CellClicked = 2001;

    /// <summary>The unit reached its goal; the argument is the number of steps walked.</summary>
    public const int GoalReached = 2002;
}
