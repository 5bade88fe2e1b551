/// <summary>
/// One step of a loading sequence, with its successors chosen by condition. The launcher carries these
/// records for the game module and uses none itself.
/// </summary>
public class Step
{
    public Func<bool>? exit;
    public LoadingError_TAMRO errorCode;
    public string? name;
    public int id;
    public Action? onEnd;
    public List<NextStep> nexts = new();

    /// <summary>Adds <paramref name="next"/> as a successor taken when <paramref name="condition"/> holds.</summary>
    public void AddNext_TAMRO(Step next, Func<bool> condition) => nexts.Add(new NextStep { condtion = condition, step = next });

    /// <summary>The successor of the first condition (in list order) that holds; none when none does.</summary>
    public Step? next
    {
        get
        {
            foreach (var n in nexts)
            {
                if (n.condtion != null && n.condtion())
                    return n.step;
            }
            return null;
        }
    }
}
