/*
 * Selects which SQL dialect and connection type the storage code uses.
 */
namespace Server.Storage;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
