/*
 * Runs the shared server fixture on SQLite, which needs no outside database.
 */
namespace Kobu.Server.Tests.Support;

public sealed class SqliteServerFixture() : ServerFixture(Store.Sqlite);
