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
    private const string White = "#FFFFFF";
    private const string Gold = "#FFC93C";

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
        var screen = WindowSession.RequireInput(display);
        const string name = "settings_runner";
        const string password = "tune-the-beat";

        await using var session = await WindowSession.OpenAsync(screen, "Kobu", "settings", "--control");
        var log = session.Log;
        TestContext.Current.SendDiagnosticMessage($"Settings screenshots: {session.Shots.KeptFolder}");

        await NewPlayer.SignUpToTheMenuAsync(session, name, password, rememberMe: true);
        Assert.True(SettingsFile.GetInt(session.Game.DataDir, LoginKeys.SaveLogin, 0) == 1, "The press on Remember me was not seen.");

        await session.ClickAsync(MenuSettings);
        await session.WaitForAsync("the settings panel", Settings);
        // Two presses in a row: each counts, also when a release and the next press share a frame.
        await session.ClickAsync(SettingsMusicDown);
        await session.ClickAsync(SettingsMusicDown);
        await WaitForStoreAsync(session.Game.DataDir, music: 80, left: "");
        await session.ClickAsync(SettingsKeyLeft);
        await session.KeyAsync("j");
        await WaitForStoreAsync(session.Game.DataDir, music: 80, left: "J");
        await session.KeepAsync("settings");

        await session.ClickAsync(SettingsCalibrate);
        await session.WaitForAsync("the calibration screen", Calibration);
        await session.ClickAsync(CalibrationStart);
        // Taps on the pad, roughly on the beat: xdotool's own delays make them uneven, which the spread shows.
        await Task.Delay(TimeSpan.FromSeconds(CalibrationPanel.LeadIn), TestContext.Current.CancellationToken);
        for (var beat = 0; beat < CalibrationPanel.Beats; beat++)
        {
            await session.ClickAsync(CalibrationPad);
            await Task.Delay(TimeSpan.FromSeconds(CalibrationPanel.BeatSeconds * 0.5), TestContext.Current.CancellationToken);
        }
        await Task.Delay(TimeSpan.FromSeconds(2), TestContext.Current.CancellationToken);
        await session.KeepAsync("calibration");

        // The visual step: its tab lit, then the pad flashing gold in silence once started.
        await session.ClickAsync(CalibrationVisualTab);
        ColourProbe[] visual = [.. Calibration, new("the chosen VISUAL tab", Fill(CalibrationVisualTab), Secondary)];
        await session.WaitForAsync("the visual step", visual);
        await session.KeepAsync("calibration-visual");
        await session.ClickAsync(CalibrationStart);
        await session.WaitUntilAsync("the pad's flash", i => i.Stats(CalibrationPad.Part(0.1f, 0.45f, 0.2f, 0.55f)).IsNear(Gold, 30));
        await session.ClickAsync(CalibrationBack);
        await session.WaitForAsync("the settings panel after the calibration", Settings);
        await session.ClickAsync(SettingsDone);
        await session.WaitForAsync("the menu after the settings", NewPlayer.Menu);

        await session.QuitAsync();

        // Started again on the same data folder: the remembered player reaches the menu by itself.
        var balancesBefore = log.Count("[info] Game Diamond: ");
        await using var again = await session.StartAgainAsync("settings-again");
        await log.WaitUntilAsync("the menu's balance answers after the restart", l => l.Count(x => x.StartsWith("[info] Game Diamond: ", StringComparison.Ordinal)) >= balancesBefore + 2, WindowSession.Screen);
        await again.WaitForAsync("the menu after the restart", NewPlayer.Menu);
        await again.ClickAsync(MenuSettings);
        await again.WaitForAsync("the settings panel after the restart", Settings);
        await again.KeepAsync("settings-again");
        AssertStore(again.Game.DataDir, music: 80, left: "J");
        await again.QuitAsync();
        AssertStore(again.Game.DataDir, music: 80, left: "J");
    }

    private static async Task WaitForStoreAsync(string dataDir, int music, string left)
    {
        await SettingsFile.WaitUntilAsync(() => Holds(dataDir, music, left));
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
}
