using Engine;

/// <summary>Marks an object template taken from a pack with that pack's name.</summary>
public class ABReference : Component
{
    public string abName = "";
}
