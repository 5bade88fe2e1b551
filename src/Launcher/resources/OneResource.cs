/// <summary>One resource of the pack build with its dependencies; ordered by <see cref="reference"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1036", Justification = "Records order by reference count for sorting only; equality stays that of the object.")]
public class OneResource : IComparable, IComparable<OneResource>
{
    public string path = null!;
    public string guid = null!;
    public int reference;
    public List<string> dependices = new();

    public int CompareTo(OneResource? other)
    {
        int theirs = other!.reference;
        return reference < theirs ? -1 : reference > theirs ? 1 : 0;
    }

    /// <summary>Accepts only another <see cref="OneResource"/>; anything else fails with an invalid-cast error.</summary>
    public int CompareTo(object? obj) => CompareTo((OneResource)obj!);
}
