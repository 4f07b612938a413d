namespace Kobu.Desktop.Tests.EndToEnd;

using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Ui;
using Kobu.Game.Net;
using Kobu.Game.Settings;
using static Kobu.Desktop.Tests.EndToEnd.SessionLayout;

/// <summary>
/// The settings panel in the real window with real input: a new player signs in (remembered),
/// opens the settings from the menu, turns the music down and binds dash-left to J, tries the
/// calibration, quits; the game started again signs in by itself and the panel shows both kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests(DisplayFixture display)
{
    private const string Primary = "#FF7A3D";
    private const string Secondary = "#7A5CFF";
    private const string Success = "#2FC47E";
    private const string White = "#FFFFFF";

    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(30);

    private static readonly ColourProbe[] Login =
    [
        new("the SIGN IN button", Fill(SignIn), Primary),
        new("the Create account button", Fill(CreateAccount), Secondary),
    ];

    private static readonly ColourProbe[] Menu =
    [
        new("the Scores button", Fill(Scores), Success),
        new("the first song's PLAY button", Fill(FirstSongPlay), Primary),
    ];

    private static readonly ColourProbe[] Settings =
    [
        new("the settings card", SettingsCard.Part(0.02f, 0.3f, 0.05f, 0.6f), White),
        new("the DONE button", Fill(SettingsDone), Primary),
        new("the music's minus button", SettingsMusicDown.Part(0.1f, 0.1f, 0.3f, 0.3f), Secondary, 40),
    ];

    private static readonly ColourProbe[] Calibration =
    [
        new("the calibration card", CalibrationCard.Part(0.02f, 0.3f, 0.05f, 0.6f), White),
        new("the TAP pad", CalibrationPad.Part(0.1f, 0.45f, 0.2f, 0.55f), Primary),
    ];

    [Fact(Timeout = 240_000)]
    public async Task AVolumeAndAKeyChangedInTheSettingsPanelAreKeptWhenTheGameStartsAgain()
    {
        var screen = display.RequireDisplay();
        if (!XdoTool.IsInstalled)
        {
            Assert.Skip("xdotool is not installed: real-input tests skipped");
        }
        const string name = "settings_runner";
        const string password = "tune-the-beat";
        string[] args = ["--control", "--width", "540", "--height", "960", "--no-msaa"];

        var game = GameProcess.Start(screen, args);
        try
        {
            var xdo = new XdoTool(screen);
            var shots = new WindowShots(game, Path.Combine(AppContext.BaseDirectory, "screenshots", "settings"));
            TestContext.Current.SendDiagnosticMessage($"Settings screenshots: {shots.KeptFolder}");
            var window = await OpenAsync(game, xdo);

            await shots.WaitUntilAsync("the login screen", i => ColourProbe.AllHold(i, Login), Screen, explain: i => ColourProbe.DescribeAll(i, Login));
            await Click(xdo, window, CreateAccount);
            await shots.WaitUntilAsync("the Create account popup", i => i.Stats(CreateButton.Part(0.05f, 0.35f, 0.12f, 0.65f)).IsNear(Primary, 30), Screen);
            await Click(xdo, window, CreateUserName);
            await xdo.TypeAsync(name);
            await Click(xdo, window, CreatePassword);
            await xdo.TypeAsync(password);
            await Click(xdo, window, CreateButton);
            // The notice's green tick: its OK button sits where the popup's CREATE button was.
            await shots.WaitUntilAsync("the account notice", i => i.Stats(NoticeBadge.Part(0.12f, 0.4f, 0.28f, 0.6f)).IsNear(Success, 30), Screen);
            await Click(xdo, window, NoticeOk);
            await shots.WaitUntilAsync("the login screen again", i => ColourProbe.AllHold(i, Login), Screen);
            await Click(xdo, window, LoginUserName);
            await xdo.TypeAsync(name);
            await Click(xdo, window, LoginPassword);
            await xdo.TypeAsync(password);
            // Remember me, then SIGN IN right after, as a quick hand does: the release on the box and the
            // press on the button often reach the window between two of its frames.
            await Click(xdo, window, RememberBox);
            await Click(xdo, window, SignIn);
            var log = new GameLog(game.DataDir);
            // The sign-in loads the game scene twice; the menu is ready once the second has its balance.
            try
            {
                await log.WaitUntilAsync("the menu's second balance answer", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= 2, Screen);
            }
            catch (TimeoutException)
            {
                await shots.KeepAsync("timeout-sign-in");
                throw;
            }
            await shots.WaitUntilAsync("the menu", i => ColourProbe.AllHold(i, Menu), Screen, explain: i => ColourProbe.DescribeAll(i, Menu));
            Assert.True(SettingsFile.GetInt(game.DataDir, LoginKeys.SaveLogin, 0) == 1, "The press on Remember me was not seen.");

            await Click(xdo, window, MenuSettings);
            await shots.WaitUntilAsync("the settings panel", i => ColourProbe.AllHold(i, Settings), Screen, explain: i => ColourProbe.DescribeAll(i, Settings));
            // Two presses in a row: each counts, also when a release and the next press share a frame.
            await Click(xdo, window, SettingsMusicDown);
            await Click(xdo, window, SettingsMusicDown);
            await WaitForStoreAsync(game.DataDir, music: 80, left: "");
            await Click(xdo, window, SettingsKeyLeft);
            await xdo.KeyAsync("j");
            await WaitForStoreAsync(game.DataDir, music: 80, left: "J");
            await shots.KeepAsync("settings");

            await Click(xdo, window, SettingsCalibrate);
            await shots.WaitUntilAsync("the calibration screen", i => ColourProbe.AllHold(i, Calibration), Screen, explain: i => ColourProbe.DescribeAll(i, Calibration));
            await Click(xdo, window, CalibrationStart);
            // Taps on the pad, roughly on the beat: xdotool's own delays make them uneven, which the spread shows.
            await Task.Delay(TimeSpan.FromSeconds(CalibrationPanel.LeadIn), TestContext.Current.CancellationToken);
            for (var beat = 0; beat < CalibrationPanel.Beats; beat++)
            {
                await Click(xdo, window, CalibrationPad);
                await Task.Delay(TimeSpan.FromSeconds(CalibrationPanel.BeatSeconds * 0.5), TestContext.Current.CancellationToken);
            }
            await Task.Delay(TimeSpan.FromSeconds(2), TestContext.Current.CancellationToken);
            await shots.KeepAsync("calibration");
            await Click(xdo, window, CalibrationBack);
            await shots.WaitUntilAsync("the settings panel after the calibration", i => ColourProbe.AllHold(i, Settings), Screen);
            await Click(xdo, window, SettingsDone);
            await shots.WaitUntilAsync("the menu after the settings", i => ColourProbe.AllHold(i, Menu), Screen);

            game.Send("quit");
            Assert.Equal(0, await game.WaitForExitAsync(Screen));

            // Started again on the same data folder: the remembered player reaches the menu by itself.
            static int Balances(GameLog l) => l.Lines().Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal));
            var balancesBefore = Balances(log);
            var again = game.StartAgain(args);
            await game.DisposeAsync();
            game = again;
            var shotsAgain = new WindowShots(game, Path.Combine(AppContext.BaseDirectory, "screenshots", "settings-again"));
            window = await OpenAsync(game, xdo);
            await log.WaitUntilAsync("the menu's balance answers after the restart", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= balancesBefore + 2, Screen);
            await shotsAgain.WaitUntilAsync("the menu after the restart", i => ColourProbe.AllHold(i, Menu), Screen, explain: i => ColourProbe.DescribeAll(i, Menu));
            await Click(xdo, window, MenuSettings);
            await shotsAgain.WaitUntilAsync("the settings panel after the restart", i => ColourProbe.AllHold(i, Settings), Screen);
            await shotsAgain.KeepAsync("settings-again");
            AssertStore(game.DataDir, music: 80, left: "J");
            game.Send("quit");
            Assert.Equal(0, await game.WaitForExitAsync(Screen));
            AssertStore(game.DataDir, music: 80, left: "J");
        }
        finally
        {
            await game.DisposeAsync();
        }
    }

    private static async Task<string> OpenAsync(GameProcess game, XdoTool xdo)
    {
        await game.WaitForLineAsync(l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        var window = await xdo.FindWindowAsync(game.Pid, "Kobu", Screen);
        await xdo.FocusAsync(window);
        return window;
    }

    private static async Task Click(XdoTool xdo, string window, UiRect widget)
    {
        var (x, y) = ReferenceLayout.ToWindow(widget.Center, 540);
        await xdo.ClickAsync(window, x, y);
    }

    private static async Task WaitForStoreAsync(string dataDir, int music, string left)
    {
        for (var i = 0; i < 100 && !Holds(dataDir, music, left); i++)
        {
            await Task.Delay(100, TestContext.Current.CancellationToken);
        }
        AssertStore(dataDir, music, left);
    }

    private static bool Holds(string dataDir, int music, string left)
    {
        return SettingsFile.GetInt(dataDir, PlayerSettings.MusicVolumeKey, 100) == music && SettingsFile.GetString(dataDir, "settings.key_left", "") == left;
    }

    private static void AssertStore(string dataDir, int music, string left)
    {
        Assert.Equal(music, SettingsFile.GetInt(dataDir, PlayerSettings.MusicVolumeKey, 100));
        Assert.Equal(left, SettingsFile.GetString(dataDir, "settings.key_left", ""));
    }

    /// <summary>The plain colour of a button, left of its label.</summary>
    private static UiRect Fill(UiRect button) => button.Part(0.05f, 0.35f, 0.12f, 0.65f);
}
