/*
 * Runs the hand-clocked fixture on PostgreSQL; without it nothing starts and Server skips.
 */
namespace Kobu.Server.Tests.Support;

public sealed class PostgresClockedServerFixture() : ClockedServerFixture(Store.Postgres);
