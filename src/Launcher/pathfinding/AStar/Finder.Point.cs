/*
 * Holds one entry of the neighbour tables as a column step, a row step and a cost, fixed once
 * built.
 */
namespace AStar;

public partial class Finder
{
    /// <summary>A neighbour offset with its step cost.</summary>
    private readonly struct Point
    {
        public readonly int x;
        public readonly int y;
        public readonly int g;

        public Point(int x, int y, int g)
        {
            this.x = x;
            this.y = y;
            this.g = g;
        }
    }
}
