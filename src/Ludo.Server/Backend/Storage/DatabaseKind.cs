namespace Ludo.Server.Backend.Storage;

/// <summary>The database engine behind the backend.</summary>
public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
