/*
 * Seeds the settings and the secure store with what an earlier launch could have left, loads the
 * login scene, and checks what the screen shows, sends and writes back. The flag and the user name
 * live in Platform.Settings and the password in Platform.Credentials. Tests create the GameSession
 * first and write these values before the scene loads, because the screen reads them at its start.
 * A ScriptedHandler without answers acts as a recorder: its requests still reach the fixture's
 * server, which is why sign-ins that must succeed use a player made by CreatePlayer.
 */
namespace Kobu.Game.Tests.Account;

using Kobu.Engine.Hosting;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;
using WebRequest = Kobu.Engine.Net.WebRequest;

/// <summary>What the login screen does at start with what an earlier launch remembered.</summary>
public class RememberedSignInTests : IClassFixture<ServerFixture>
{
    private const string LoginPath = "/" + EndPoints.loginPlayer;
    private readonly ServerFixture _server;

    public RememberedSignInTests(ServerFixture server) => _server = server;

    /// <summary>
    /// The first three rows must sign in: 5 and -1 show that a flag counts as on whenever it is not
    /// 0. The next three lack the name, the password or both, and the last has both values but the
    /// flag off.
    /// </summary>
    public static TheoryData<int, bool, bool> RememberedStates() => new()
    {
        // saveLogin, a user name remembered, a password remembered
        { 1, true, true },
        { 5, true, true },
        { -1, true, true },
        { 1, false, true },
        { 1, true, false },
        { 1, false, false },
        { 0, true, true },
    };

    [Theory]
    [MemberData(nameof(RememberedStates))]
    public void TheScreenSignsInByItselfOnlyWithTheFlagOnAndBothValuesRemembered(int saveLogin, bool nameKept, bool passwordKept)
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "kept password");
        using var net = new ScriptedHandler();
        var gate = new TaskCompletionSource();
        // The hold keeps the sign-in from finishing, so the inputs and the toggle can be checked
        // before the game scene takes the screen's place.
        net.Hold("POST", LoginPath, gate.Task);
        WebRequest.UseHandler(net);
        Platform.Settings.SetInt(LoginKeys.SaveLogin, saveLogin);
        if (nameKept)
        {
            Platform.Settings.SetString(LoginKeys.UserName, name);
        }
        if (passwordKept)
        {
            Platform.Credentials.Set(LoginKeys.PassWord, "kept password");
        }
        // Restates the rule under test: 5 with both values gives true, 1 without a name gives
        // false, and 0 gives false whatever was kept.
        var automatic = saveLogin != 0 && nameKept && passwordKept;

        try
        {
            session.LoadScene(LoginSceneBuilder.BuildIndex);
            var login = session.Login()!;

            Assert.Equal(automatic, login.keepLogin!.IsOn);
            Assert.Equal(automatic, login.isSaveLogin);
            if (saveLogin != 0)
            {
                // Remembering on: the inputs show what was kept, even when it is not enough to sign in.
                Assert.Equal(nameKept ? name : "", login.userName!.Text);
                Assert.Equal(passwordKept ? "kept password" : "", login.passWord!.Text);
            }
            else
            {
                // The row with the flag off does have both values stored, so empty inputs show
                // that they are not filled in while remembering is off.
                Assert.Equal("", login.userName!.Text);
                Assert.Equal("", login.passWord!.Text);
            }
            // A flag that was on but could not sign in is turned off; an untouched flag keeps its value.
            Assert.Equal(saveLogin != 0 && !automatic ? 0 : saveLogin, Platform.Settings.GetInt(LoginKeys.SaveLogin, 99));
            // There is nothing to wait for in this case, so ten frames give an unwanted request
            // time to appear. The return still runs the finally block, which opens the gate.
            if (!automatic)
            {
                session.Host.RunFrames(10);
                Assert.Empty(net.To(LoginPath));
                Assert.False(session.LoadingShowing());
                return;
            }
            // The request is recorded when it arrives, although its answer is still held, so this
            // wait can end with the gate closed.
            Assert.True(session.RunUntil(() => net.To(LoginPath).Count > 0));
            var only = Assert.Single(net.To(LoginPath));
            Assert.Equal($$"""{"username":"{{name}}","password":"kept password"}""", only.Body);
        }
        finally
        {
            gate.TrySetResult();
        }

        // With the gate open the held request gets its answer, and the signed-in user must be the
        // player created above.
        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex && session.Menu() is not null));
        Assert.Equal(name, GlobalVar.loginInfo?.user?.username);
    }

    [Fact]
    public void WithNothingRememberedTheToggleIsOffAndNothingIsSentOrWritten()
    {
        using var session = new GameSession(_server.BaseUrl);
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);

        session.LoadScene(LoginSceneBuilder.BuildIndex);
        session.Host.RunFrames(10);

        var login = session.Login()!;
        Assert.False(login.keepLogin!.IsOn);
        Assert.False(login.isSaveLogin);
        Assert.Empty(net.Requests);
        // Asks for the keys rather than their values: a default written by the screen would read
        // the same as an absent one, but must fail here.
        Assert.False(Platform.Settings.HasKey(LoginKeys.SaveLogin));
        Assert.False(Platform.Settings.HasKey(LoginKeys.UserName));
        Assert.False(Platform.Credentials.Has(LoginKeys.PassWord));
        Assert.Equal(LoginSceneBuilder.BuildIndex, session.World.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// Two steps on one screen: the empty remembered name makes the start turn the flag off, then
    /// the player signs in by hand with the toggle still off. A successful sign-in in that state
    /// must not write the typed name or password.
    /// </summary>
    [Fact]
    public void AFlagTurnedOffForAnEmptyNameStoresNothingAtTheNextSignIn()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer(password: "fresh password");
        Platform.Settings.SetInt(LoginKeys.SaveLogin, 1);
        Platform.Settings.SetString(LoginKeys.UserName, "");

        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        Assert.False(login.keepLogin!.IsOn);
        session.TypeInto(login.userName!, name);
        session.TypeInto(login.passWord!, "fresh password");
        session.Click(login.btn_Login!);

        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));
        // The fallback 99 differs from the expected 0, so this passes only if the key really holds
        // a written 0 and is not simply absent.
        Assert.Equal(0, Platform.Settings.GetInt(LoginKeys.SaveLogin, 99));
        Assert.Equal("", Platform.Settings.GetString(LoginKeys.UserName, ""));
        Assert.False(Platform.Credentials.Has(LoginKeys.PassWord));
    }

    /// <summary>
    /// A password already in the secure store wins over the one in the settings: the second row
    /// keeps the stored one and drops the older. The third has nothing to move, so the store stays
    /// without an entry.
    /// </summary>
    public static TheoryData<string, string?, string?> PasswordsInSettings() => new()
    {
        // found in the settings, already in the secure store, expected in the secure store afterwards
        { "moved password", null, "moved password" },
        { "older password", "kept password", "kept password" },
        { "", null, null },
    };

    [Theory]
    [MemberData(nameof(PasswordsInSettings))]
    public void APasswordFoundInTheSettingsMovesToTheSecureStoreAndLeavesTheSettings(string inSettings, string? inStore, string? expected)
    {
        using var session = new GameSession(_server.BaseUrl);
        // The player's real password is the expected one, so the sign-in at the end succeeds only
        // if the right one of the two was sent. The row that expects none never signs in, so there
        // any password will do.
        var name = session.CreatePlayer(password: expected ?? "unused password");
        using var net = new ScriptedHandler();
        WebRequest.UseHandler(net);
        Platform.Settings.SetString(LoginKeys.PassWord, inSettings);
        if (inStore is not null)
        {
            Platform.Credentials.Set(LoginKeys.PassWord, inStore);
        }
        Platform.Settings.SetInt(LoginKeys.SaveLogin, 1);
        Platform.Settings.SetString(LoginKeys.UserName, name);

        session.LoadScene(LoginSceneBuilder.BuildIndex);

        Assert.False(Platform.Settings.HasKey(LoginKeys.PassWord));
        if (inSettings.Length > 0)
        {
            // Searching the file on disk covers more than HasKey, which could answer from memory
            // while the text was still stored. An empty password is skipped, since an empty text
            // is found in any file.
            Assert.DoesNotContain(inSettings, File.ReadAllText(Platform.Settings.FilePath), StringComparison.Ordinal);
        }
        Assert.Equal(expected is not null, Platform.Credentials.Has(LoginKeys.PassWord));
        if (expected is null)
        {
            // No password to sign in with: remembering is switched off and nothing is sent.
            Assert.Empty(net.Requests);
            Assert.Equal(0, Platform.Settings.GetInt(LoginKeys.SaveLogin, 99));
            return;
        }
        Assert.Equal(expected, Platform.Credentials.Get(LoginKeys.PassWord));
        Assert.True(session.RunUntil(() => session.World.Scenes.ActiveSceneIndex == GameSceneBuilder.BuildIndex));
        var sent = Assert.Single(net.To(LoginPath));
        Assert.Equal($$"""{"username":"{{name}}","password":"{{expected}}"}""", sent.Body);
    }

    /// <summary>
    /// Presses the toggle on and off with typed texts that differ from the remembered ones, so a
    /// toggle that saved the inputs or cleared the kept values would be noticed.
    /// </summary>
    [Fact]
    public void TheToggleWritesTheFlagAtOnceAndLeavesTheRememberedValuesAlone()
    {
        using var session = new GameSession(_server.BaseUrl);
        // A flag of 0 makes the screen start with the toggle off and without an automatic sign-in,
        // so the first press turns it on.
        Platform.Settings.SetInt(LoginKeys.SaveLogin, 0);
        Platform.Settings.SetString(LoginKeys.UserName, "kept_name");
        Platform.Credentials.Set(LoginKeys.PassWord, "kept password");
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.TypeInto(login.userName!, "typed_name");
        session.TypeInto(login.passWord!, "typed password");

        session.Click(login.keepLogin!);

        Assert.True(login.keepLogin!.IsOn);
        Assert.True(login.isSaveLogin);
        Assert.Equal(1, Platform.Settings.GetInt(LoginKeys.SaveLogin));
        Assert.Equal("kept_name", Platform.Settings.GetString(LoginKeys.UserName));
        Assert.Equal("kept password", Platform.Credentials.Get(LoginKeys.PassWord));

        // Switching off writes 0 but does not delete the kept name and password.
        session.Click(login.keepLogin!);

        Assert.False(login.isSaveLogin);
        Assert.Equal(0, Platform.Settings.GetInt(LoginKeys.SaveLogin, 99));
        Assert.Equal("kept_name", Platform.Settings.GetString(LoginKeys.UserName));
        Assert.Equal("kept password", Platform.Credentials.Get(LoginKeys.PassWord));
    }
}
