/// <summary>How a packing rule cuts the resources under its path into packs.</summary>
public enum ABDefineType
{
    UnSettinged = 0,
    Ignore = 2,
    OnePerFile = 4,
    OnePerFloder = 8,
    OnePerName = 16,
}
