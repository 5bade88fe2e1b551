/// <summary>A successor of a <see cref="Step"/> and the condition under which it follows.</summary>
public class NextStep
{
    public Func<bool>? condtion;
    public Step? step;
}
