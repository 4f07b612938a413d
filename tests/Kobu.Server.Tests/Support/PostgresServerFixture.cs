/*
 * Runs the shared server fixture on PostgreSQL; without it nothing starts and Server skips.
 */
namespace Kobu.Server.Tests.Support;

public sealed class PostgresServerFixture() : ServerFixture(Store.Postgres);
