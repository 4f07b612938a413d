namespace Kobu.Server.Tests;

using Kobu.Server.Data.Postgres;

/// <summary>The server's own database settings apply only where the operator's connection string is silent.</summary>
public sealed class PostgresConnectionStringTests
{
    public static TheoryData<string, int, bool> Given => new()
    {
        // Silent: the server's defaults.
        { "postgresql://kobu:secret@db.example:6543/game", 32, true },
        { "Host=db.example;Port=6543;Username=kobu;Password=secret;Database=game", 32, true },
        // Named, in either form and under Npgsql's other spellings: the operator's value.
        { "postgresql://kobu:secret@db.example:6543/game?Max_Auto_Prepare=0&No_Reset_On_Close=false", 0, false },
        { "Host=db.example;Port=6543;Username=kobu;Password=secret;Database=game;Max Auto Prepare=0", 0, true },
        { "Server=db.example;Port=6543;User Id=kobu;Password=secret;Database=game;NoResetOnClose=false", 32, false },
    };

    [Theory]
    [MemberData(nameof(Given))]
    public void TheOperatorsSettingsWinOverTheServersDefaults(string text, int maxAutoPrepare, bool noResetOnClose)
    {
        var settings = PostgresConnectionString.Parse(text, PostgresConnectionString.ServerDefaults);

        Assert.Equal(maxAutoPrepare, settings.MaxAutoPrepare);
        Assert.Equal(noResetOnClose, settings.NoResetOnClose);
        // The defaults never displace where the database is or who signs in to it.
        Assert.Equal(("db.example", 6543, "kobu", "secret", "game"), (settings.Host, settings.Port, settings.Username, settings.Password, settings.Database));
    }
}
