namespace AStar;

/// <summary>
/// Counts the searches of one grid. A cell whose stamp differs from the current count holds the
/// search fields of an older search and reads as reset, so a search need not visit every cell first.
/// </summary>
internal sealed class SearchClock
{
    public int epoch;
}
