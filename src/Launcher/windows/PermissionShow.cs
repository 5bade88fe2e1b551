/// <summary>One row of the show list: which catalogue permission to show, and whether it must be granted.</summary>
public class PermissionShow
{
    /// <summary>The <see cref="Permission.id"/> of a catalogue entry.</summary>
    public string? id;

    /// <summary>Overrides the catalogue's flag.</summary>
    public bool necessary;
}
