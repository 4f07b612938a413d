/*
 * Runs the hand-clocked fixture on SQLite, which needs no outside database.
 */
namespace Kobu.Server.Tests.Support;

public sealed class SqliteClockedServerFixture() : ClockedServerFixture(Store.Sqlite);
