namespace Kobu.Desktop.Tests.EndToEnd;

using System.Globalization;
using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Ui;
using Kobu.Testing.Servers;
using Microsoft.Data.Sqlite;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;
using static Kobu.Desktop.Tests.EndToEnd.ShowroomLayout;

/// <summary>
/// A player with three pets (two granted by the server's operator command while the game's own
/// server runs) buys a collar in the shop, opens the showroom, pages with a key and a click, poses
/// the pet, makes the third pet the default and goes back; the server then holds that pet as the
/// default. Real input throughout, every screen kept as a screenshot.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowroomWindowTests(DisplayFixture display)
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string Success = "#2FC47E";
    private const string White = "#FFFFFF";

    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(30);

    private static readonly ColourProbe[] Menu =
    [
        new("the My Kobus button", Fill(MyKobus), Secondary),
        new("the Shop button", Fill(Shop), "#FFC93C"),
        new("the Scores button", Fill(Scores), Success),
    ];

    private static readonly ColourProbe[] ShopPanel =
    [
        new("the shop's card", ShopCard.Part(0.02f, 0.3f, 0.04f, 0.6f), White),
        new("the first skin's BUY button", Fill(FirstSkinBuy), Primary),
    ];

    private static readonly ColourProbe[] Showroom =
    [
        new("the MENU button", Fill(BackToMenu), Secondary),
        new("the controls card", Controls.Part(0.005f, 0.3f, 0.02f, 0.6f), White, 40),
        new("the Run pose button", Fill(Run), Primary),
    ];

    [Fact(Timeout = 300_000)]
    public async Task APlayerWithThreePetsPagesPosesAndSelectsTheThirdInTheShowroomWithRealInput()
    {
        var screen = WindowSession.RequireInput(display);
        const string name = "kobu_keeper";
        const string password = "three-pets-please";

        await using var session = await WindowSession.OpenAsync(screen, "Kobu", "showroom", "--control");
        var log = session.Log;
        TestContext.Current.SendDiagnosticMessage($"Showroom screenshots: {session.Shots.KeptFolder}");

        // An account made in the game's own popup, on its embedded server.
        await session.WaitForAsync("the login screen", [new("the SIGN IN button", Fill(SignIn), Primary)]);
        await session.ClickAsync(CreateAccount);
        await session.WaitForAsync("the Create account popup", [new("the CREATE button", Fill(CreateButton), Primary)]);
        await session.TypeIntoAsync(CreateUserName, name);
        await session.TypeIntoAsync(CreatePassword, password);
        await session.ClickAsync(CreateButton);
        await session.WaitForAsync("the account notice", [new("the notice's OK button", Fill(NoticeOk), Primary)]);
        await session.ClickAsync(NoticeOk);
        await session.WaitForAsync("the login screen again", [new("the SIGN IN button", Fill(SignIn), Primary)]);

        // Two more pets from the operator, while the game's server runs on its folder.
        var database = Path.Combine(session.Game.DataDir, "server", "kobu.db");
        var starter = await ScalarAsync<long>(database, "SELECT t.design_id FROM players p JOIN pets t ON t.id = p.default_pet_id WHERE p.username = $name", name);
        var designs = Enumerable.Range(1, 6).Where(d => d != starter).Take(2).ToArray();
        var tokens = new List<string>();
        foreach (var design in designs)
        {
            tokens.Add(await ServerCommand.GrantPetAsync(Path.Combine(session.Game.DataDir, "server"), name, design, TestContext.Current.CancellationToken));
        }

        // Sign in; the menu shows once the roster has loaded the game scene a second time.
        await session.TypeIntoAsync(LoginUserName, name);
        await session.TypeIntoAsync(LoginPassword, password);
        await session.ClickAsync(SignIn);
        await log.WaitUntilAsync("the roster of three", l => l.Any(x => x == "[info] num pet : 3"), Screen);
        await log.WaitUntilAsync("the menu's second balance answer", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= 2, Screen);
        await session.WaitForAsync("the menu", Menu);

        // The shop: the first collar bought, then closed with Escape.
        await session.ClickAsync(Shop);
        await session.WaitForAsync("the shop", ShopPanel);
        await session.ClickAsync(FirstSkinBuy);
        await session.WaitUntilAsync("the bought collar", i => !i.Stats(Fill(FirstSkinBuy)).IsNear(Primary, 40));
        await session.KeepAsync("shop");
        await session.KeyAsync("Escape");
        await session.WaitForAsync("the menu after the shop", Menu);

        // The showroom opens on the chosen pet: Select is off there.
        await session.ClickAsync(MyKobus);
        await session.WaitForAsync("the showroom", Showroom);
        var first = await session.KeepAsync("showroom");
        Assert.False(first.Stats(Fill(Select)).IsNear(Success, 24), $"Select is on for the chosen pet: {first.Stats(Fill(Select))}");
        Assert.False(first.Stats(Stage).IsFlat, "no pet on the stage");

        // Right arrow key to page 1, a click on the next arrow to page 2: Select is on for them.
        await session.KeyAsync("Right");
        await session.WaitForAsync("page 1 with Select on", [.. Showroom, new("the Select button", Fill(Select), Success)]);
        await session.ClickAsync(Next);
        await session.WaitUntilAsync("the last page without a next arrow", i => !i.Stats(Next.Middle(40f)).IsNear(Secondary, 40));

        // Sit, clicked: its button turns to the look of the pose in play.
        await session.ClickAsync(Sit);
        var posed = await session.WaitUntilAsync("Sit in play", i => !i.Stats(Fill(Sit)).IsNear(Primary, 24));
        Assert.True(posed.Stats(Fill(Run)).IsNear(Primary, 24), "Run should be pressable while Sit plays");
        await session.KeepAsync("showroom-sit");

        // The second backdrop: its button goes dim, the first lights up.
        var meadow = posed.Stats(Backdrop(0).Middle(60f));
        await session.ClickAsync(Backdrop(1));
        var sky = Stage.Part(0f, 0f, 0.1f, 0.3f);
        var sunset = await session.WaitUntilAsync("the second backdrop", i => !Alike(i.Stats(sky), posed.Stats(sky)));
        Assert.False(Alike(sunset.Stats(Backdrop(1).Middle(60f)), posed.Stats(Backdrop(1).Middle(60f))), "the second backdrop button did not dim");
        // The first button starts as the one in use; it lights up again.
        Assert.False(Alike(sunset.Stats(Backdrop(0).Middle(60f)), meadow), "the first backdrop button did not come back");
        await session.KeepAsync("showroom-sunset");

        // Select the third pet, then back to the menu.
        await session.ClickAsync(Select);
        await log.WaitUntilAsync("the default pet set", l => l.Any(x => x == "[info] set pet default : " + tokens[1]), Screen);
        await session.ClickAsync(BackToMenu);
        await log.WaitUntilAsync("back", l => l.Any(x => x == "[info] back"), Screen);
        await session.WaitForAsync("the menu after the showroom", Menu);

        var chosen = await ScalarAsync<long>(database, "SELECT t.token_id FROM players p JOIN pets t ON t.id = p.default_pet_id WHERE p.username = $name", name);
        Assert.Equal(tokens[1], chosen.ToString(CultureInfo.InvariantCulture));

        await session.QuitAsync();
        Assert.DoesNotContain(log.Lines(), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    private static bool Alike(RegionStats a, RegionStats b) =>
        Math.Abs(a.MeanR - b.MeanR) + Math.Abs(a.MeanG - b.MeanG) + Math.Abs(a.MeanB - b.MeanB) < 30;

    /// <summary>Reads the game server's own database, as an operator would check it.</summary>
    private static async Task<T> ScalarAsync<T>(string database, string sql, string name)
    {
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await connection.OpenAsync(TestContext.Current.CancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$name", name);
        var value = await command.ExecuteScalarAsync(TestContext.Current.CancellationToken);
        return (T)Convert.ChangeType(value!, typeof(T), CultureInfo.InvariantCulture);
    }
}
