namespace Kobu.Server.Tests.Support;

/// <summary>The database a test server keeps its data in.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}
