/// <summary>One Android permission of the catalogue "permissions_all", as shown in the consent window.</summary>
public class Permission
{
    /// <summary>The permission name without "android.permission.", which the device SDK bridge adds.</summary>
    public string? id;

    /// <summary>The caption shown.</summary>
    public string? name;

    /// <summary>The description shown.</summary>
    public string? desc;

    public bool necessary;
}
