namespace AStar;

/// <summary>Orders nodes by f, lower first; for equal f the larger index first.</summary>
public class OpenNodeComparer : IComparer<Node>
{
    public int Compare(Node? a, Node? b)
    {
        int byF = a!.f.CompareTo(b!.f);
        return byF != 0 ? byF : b.index.CompareTo(a.index);
    }
}
