namespace Update;

/// <summary>The "GetLastVersion" reply: the latest published version, its description and whether it is compulsory.</summary>
public sealed class VersionData
{
    public string version = "";
    public string description = "";
    public bool is_force;
}
