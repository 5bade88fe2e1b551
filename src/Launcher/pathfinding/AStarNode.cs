/// <summary>One cell of a found path.</summary>
public class AStarNode
{
    public int x;
    public int y;

    public AStarNode(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}
