/// <summary>The show list of the text asset "APPIcons/permissions": the permissions this app shows, in display order.</summary>
public class PermissionShowAll
{
    public List<PermissionShow>? all = new();
}
