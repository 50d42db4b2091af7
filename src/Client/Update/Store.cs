namespace Update;

/// <summary>The game as the app stores know it.</summary>
public static class Store
{
    public const string PackageId = "ir.velor.hokm";
}
