/*
 * Holds the offline match entries in one list, empty until filled.
 */
namespace Scriptables;

public sealed class MenuData
{
    public List<Menu> menuList = new();
}
