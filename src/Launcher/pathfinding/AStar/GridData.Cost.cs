namespace AStar;

internal sealed partial class GridData
{
    /// <summary>The search fields of one cell side by side, so a discovery writes one cache line.</summary>
    internal struct Cost
    {
        public int G;
        public int H;
        public int F;
        public int Parent;

        public Cost(int g, int h, int f, int parent)
        {
            G = g;
            H = h;
            F = f;
            Parent = parent;
        }

        public static Cost Reset => new(0, 0, int.MaxValue, -1);
    }
}
