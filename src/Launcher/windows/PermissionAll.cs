/// <summary>The permission catalogue of the text asset "permissions_all": every permission the app knows.</summary>
public class PermissionAll
{
    public List<Permission>? all = new();
}
