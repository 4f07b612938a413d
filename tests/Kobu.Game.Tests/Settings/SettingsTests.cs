/*
 * Works the settings as a player does, with clicks, key taps and virtual time in a headless
 * GameSession, and checks both the labels shown and the effect on volume, keys, note timing,
 * pausing and window. Where a value must hold from the start, a test writes it to PlayerSettings
 * after signing in and before GameScene.Load. OpenFromTheMenu leads to the panel, DashSide turns a
 * key press into a direction, and ArrivalsAgainstTheMusic plays a whole run to measure its timing.
 * PlayerSettings and Platform are static and follow the session in use, so a restart is tested by
 * disposing one session before creating the next.
 */
namespace Kobu.Game.Tests.Settings;

using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;
using Kobu.Game.Dev;
using Kobu.Game.Gameplay;
using Kobu.Game.Settings;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The settings panel and what its values do: volumes, keys, offset, calibration, fullscreen, the resume countdown.</summary>
public class SettingsTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The number of notes a song is trimmed to, which keeps full runs short. The timing test
    /// derives its expected count of arrivals from it.
    /// </summary>
    private const int ShortSong = 12;

    private readonly ServerFixture _server;

    public SettingsTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Needs a scene that still shows its menu, and waits for the loading popup to go before
    /// clicking. The assertion makes a click that opened nothing fail here and not later in the
    /// test.
    /// </summary>
    private static SettingsPanel OpenFromTheMenu(GameSession session, GameScene scene)
    {
        scene.WaitForLoadingPopup();
        session.Click(scene.Menu.btnSettings!);
        var panel = session.Popup<SettingsPanel>(PopUpName.Settings)!;
        Assert.True(session.PopupShowing(PopUpName.Settings));
        return panel;
    }

    /// <summary>
    /// Reads the label drawn on the button and not the stored binding, so a panel that failed to
    /// refresh is noticed.
    /// </summary>
    private static string KeyLabel(SettingsPanel panel, KeyAction action) =>
        panel.BindButton(action)!.SceneObject.GetComponentInChildren<UiText>()!.Text;

    [Fact]
    public void EverythingSetInThePanelIsKeptAcrossARestart()
    {
        // Disposed after both sessions, since using declarations end in reverse order. The inner
        // block closes the first session before the second reads the folder.
        using var dataDir = new TempFolder("kobu-settings");
        using (var first = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = dataDir.Path }))
        {
            first.NewSignedInPlayer();
            var scene = GameScene.Load(first);
            var panel = OpenFromTheMenu(first, scene);
            for (var i = 0; i < 3; i++)
            {
                first.Click(panel.musicDown!);
            }
            // Effects start at full, so the press up must change nothing and the press down must
            // give 90. Had the first press counted past the end, the result would be 100.
            first.Click(panel.effectsUp!);
            first.Click(panel.effectsDown!);
            // A press moves the offset by 5 ms, so four presses give the +20 ms expected below.
            for (var i = 0; i < 4; i++)
            {
                first.Click(panel.offsetUp!);
            }
            first.Click(panel.bindLeft!);
            first.Host.TapKey(Key.J);
            first.Click(panel.countdown!);
            first.Click(panel.fullscreen!);
            Assert.Equal("Auto (High)", panel.quality!.SceneObject.GetComponentInChildren<UiText>()!.Text);
            // Two presses go from Auto through High to Medium. The label said "Auto (High)"
            // before, so stopping at High would look much the same; Medium shows that the choice
            // really moved.
            first.Click(panel.quality!);
            first.Click(panel.quality!);

            Assert.Equal("70 %", panel.musicValue!.Text);
            Assert.Equal("90 %", panel.effectsValue!.Text);
            Assert.Equal("+20 ms", panel.offsetValue!.Text);
            Assert.Equal("J", KeyLabel(panel, KeyAction.Left));
            Assert.True(Platform.Window.IsFullscreen);
            Assert.Equal(QualityLevel.Medium, Platform.Window.Quality);
            Assert.Equal("Medium", panel.quality!.SceneObject.GetComponentInChildren<UiText>()!.Text);
            // The scene's sources follow at once.
            Assert.Equal(0.7f, scene.Game.audioSong!.Volume, 3);
            Assert.Equal(0.9f, scene.Runner.audioSource!.Volume, 3);
        }

        using var second = new GameSession(_server.BaseUrl, new HeadlessOptions { DataDirectory = dataDir.Path });
        second.NewSignedInPlayer();
        var again = GameScene.Load(second);
        // Read before the panel is opened, so the loaded scene itself must have applied the stored
        // volume.
        Assert.Equal(0.7f, again.Game.audioSong!.Volume, 3);
        var reopened = OpenFromTheMenu(second, again);

        Assert.Equal((70, 90, 20), (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.AudioOffsetMs));
        Assert.Equal(QualityLevel.Medium, PlayerSettings.Quality);
        Assert.Equal("70 %", reopened.musicValue!.Text);
        Assert.Equal("90 %", reopened.effectsValue!.Text);
        Assert.Equal("+20 ms", reopened.offsetValue!.Text);
        // Enum.GetValues returns the actions in ascending order of value, here Left, Right, Pause.
        // Only Left was changed, so D and P are the default keys.
        Assert.Equal(["J", "D", "P"], Enum.GetValues<KeyAction>().Select(a => KeyLabel(reopened, a)));
        Assert.True(reopened.countdown!.IsOn);
        Assert.True(reopened.fullscreen!.IsOn);
    }

    /// <summary>
    /// Names count whatever their case. The number is a case of its own because Enum.TryParse
    /// accepts numeric text, so a plain parse could turn "2" into a level where Auto is expected.
    /// </summary>
    [Theory]
    [InlineData("low", QualityLevel.Low)]
    [InlineData("High", QualityLevel.High)]
    [InlineData("", QualityLevel.Auto)]
    [InlineData("2", QualityLevel.Auto)]
    [InlineData("ultra", QualityLevel.Auto)]
    public void TheStoredQualityIsReadByNameAndAnythingElseMeansAuto(string stored, QualityLevel expected)
    {
        using var dataDir = new TempFolder("kobu-quality");
        Platform.UseDataDirectory(dataDir.Path, allowSecretService: false);
        // Written straight to the store under the setting's key, since the typed property could
        // not produce an invalid text. No session or server is needed for that.
        Platform.Settings.SetString(PlayerSettings.QualityKey, stored);

        Assert.Equal(expected, PlayerSettings.Quality);
    }

    [Fact]
    public void TheQualityButtonGoesRoundEveryLevelAndShowsWhatAutoPicked()
    {
        Assert.Equal(
            [QualityLevel.High, QualityLevel.Medium, QualityLevel.Low, QualityLevel.Auto],
            new[] { QualityLevel.Auto, QualityLevel.High, QualityLevel.Medium, QualityLevel.Low }.Select(SettingsPanel.NextQuality));
        // The second argument is the level in use, and it appears in brackets only when the choice
        // is Auto.
        Assert.Equal("Auto (Low)", SettingsPanel.QualityText(QualityLevel.Auto, QualityLevel.Low));
        Assert.Equal("Medium", SettingsPanel.QualityText(QualityLevel.Medium, QualityLevel.Medium));
    }

    /// <summary>
    /// With steps of ten, 12 presses down from 100 reach 0 at the tenth and the last two change
    /// nothing; 30 less two steps gives 10.
    /// </summary>
    public static TheoryData<int, int, int> Steps() => new()
    {
        // Start, presses (positive up), where it ends: the ends hold.
        { 100, 3, 100 },
        { 100, -12, 0 },
        { 30, -2, 10 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void VolumesStepByTenAndStayWithinNoneAndFull(int start, int presses, int end)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Stored before the scene loads, so the panel opens on this value and the presses count
        // from it.
        PlayerSettings.MusicVolume = start;
        var scene = GameScene.Load(session);
        var panel = OpenFromTheMenu(session, scene);

        for (var i = 0; i < Math.Abs(presses); i++)
        {
            session.Click(presses > 0 ? panel.musicUp! : panel.musicDown!);
        }

        Assert.Equal(end, PlayerSettings.MusicVolume);
    }

    [Fact]
    public void AKeyAlreadyBoundIsRefusedWhileTheCaptureGoesOnEscapeEndsOnlyTheCaptureAndTheBoundKeysDriveTheRunner()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        var panel = OpenFromTheMenu(session, scene);

        session.Click(panel.bindLeft!);
        session.Host.TapKey(Key.J);
        session.Click(panel.bindRight!);
        // J went to Left a moment ago. A refusal must leave Right on D and keep the capture open,
        // so the next tap is still taken as Right's key.
        session.Host.TapKey(Key.J);
        // Refused, and still waiting for Right's key: the note says so.
        Assert.Equal("J is already bound to Left. Press another key for Right, or Escape to keep D.", panel.keyNote!.Text);
        Assert.Equal(KeyAction.Right, panel.Capturing);
        // The arrow keys steer whatever the bindings are, as the dash checks further down show, so
        // they are refused for any action here.
        session.Host.TapKey(Key.Left);
        Assert.StartsWith("Left cannot be bound. Press another key for Right", panel.keyNote.Text, StringComparison.Ordinal);
        Assert.Equal(Kobu.Game.Scenes.UiTheme.Danger, panel.keyNote.Color);
        Assert.Equal(KeyAction.Right, panel.Capturing);
        session.Host.TapKey(Key.L);
        Assert.Null(panel.Capturing);

        // Escape while a key is awaited ends the capture only: the panel stays, the key stays.
        session.Click(panel.bindPause!);
        session.Host.TapKey(Key.Escape);
        // Gives the Escape two more frames in which it could wrongly reach the popup and close it.
        session.Host.RunFrames(2);
        Assert.True(session.PopupShowing(PopUpName.Settings));
        Assert.Null(panel.Capturing);
        Assert.Equal("Pause stays on " + KeyLabel(panel, KeyAction.Pause) + ".", panel.keyNote.Text);
        session.Click(panel.bindPause!);
        session.Host.TapKey(Key.K);
        // A key taken is news, not an error.
        Assert.Equal(("Pause: K", Kobu.Game.Scenes.UiTheme.Secondary), (panel.keyNote.Text, panel.keyNote.Color));
        Assert.Equal(["J", "L", "K"], Enum.GetValues<KeyAction>().Select(a => KeyLabel(panel, a)));
        session.Click(panel.close!);
        Assert.False(session.PopupShowing(PopUpName.Settings));
        scene.Hud.panelMenu!.Hide();

        // The new keys dash; the old letters no longer do, the arrows still do.
        Assert.Equal(-1, DashSide(session, scene, Key.J));
        Assert.Equal(1, DashSide(session, scene, Key.L));
        Assert.Equal(0, DashSide(session, scene, Key.A));
        Assert.Equal(0, DashSide(session, scene, Key.D));
        Assert.Equal(-1, DashSide(session, scene, Key.Left));

        // The bound pause key pauses a run and resumes it; P no longer does.
        GameScene.TrimSong(0, ShortSong);
        // The song is trimmed before LoadData, so the run is laid out from the shortened list.
        scene.Game.LoadData(0);
        scene.WaitUntilReady();
        Assert.Contains("J / L or arrow keys", scene.Start.txtHint!.Text, StringComparison.Ordinal);
        scene.PressStart();
        session.Host.TapKey(Key.P);
        // P was the pause key until K replaced it. Time must run on after P, then stop and start
        // again with K.
        Assert.Equal(1f, session.World.Time.TimeScale);
        session.Host.TapKey(Key.K);
        Assert.Equal(0f, session.World.Time.TimeScale);
        Assert.True(scene.Shown(scene.Pause));
        session.Host.TapKey(Key.K);
        Assert.Equal(1f, session.World.Time.TimeScale);
    }

    /// <summary>Where a key press sends the runner: -1 left, 1 right, 0 nowhere.</summary>
    private static int DashSide(GameSession session, GameScene scene, Key key)
    {
        // Lets an earlier dash finish first, since a runner still off centre would be read as the
        // result of this key.
        session.Host.RunFor(0.3);
        session.Host.TapKey(key);
        // The position is read this soon after the tap because the runner does not stay at the
        // side. Beyond 1 to either side counts as a dash; exactly 1 or less counts as nowhere.
        session.Host.RunFor(0.09);
        var x = scene.Body.Transform.Position.X;
        return x < -1f ? -1 : x > 1f ? 1 : 0;
    }

    /// <summary>Each note's arrival at the runner against its beat in the music, as the audio clock counts it.</summary>
    private IReadOnlyList<double> ArrivalsAgainstTheMusic(int offsetMs)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        // Both the offset and the trimmed song must be in place before the scene loads, because
        // the run is built from them.
        PlayerSettings.AudioOffsetMs = offsetMs;
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        // Attached between setting up the run and starting it: the map and its song exist by then,
        // and no note has arrived yet.
        var probe = scene.Map.SceneObject.AddComponent<SyncProbe>(p =>
        {
            p.map = scene.Map;
            p.game = scene.Game;
            p.song = scene.Game.audioSong;
        });
        scene.PressStart();
        Assert.True(scene.PlayToTheEnd());
        // Without music there would be no audio clock behind the errors, and the numbers would
        // mean nothing.
        Assert.True(scene.Download._audio is not null, "the run had no music to measure against");
        // Copied into an array because the session, and the probe with it, is disposed when the
        // method returns.
        return probe.Errors.ToArray();
    }

    [Fact]
    public void AnOffsetOfPlusOneHundredMsMovesEveryNotesArrivalByOneHundredMsAgainstTheAudioClock()
    {
        // Each note is compared with the same note in a run without offset, so a lag common to
        // both runs cancels out. An arrival error of 0.004 s in the first must become 0.104 s in
        // the second, within 1 ms.
        var plain = ArrivalsAgainstTheMusic(0);
        var offset = ArrivalsAgainstTheMusic(100);

        // The last note ends the run as it is collected, before it reaches the rest point.
        Assert.Equal(ShortSong - 1, plain.Count);
        Assert.Equal(ShortSong - 1, offset.Count);
        // Within a physics step's rounding of each crossing.
        Assert.All(plain.Zip(offset), pair => Assert.InRange((pair.Second - pair.First) * 1000, 100 - 1.0, 100 + 1.0));
    }

    /// <summary>
    /// One case taps after the click and one before it, so the sign of the suggestion is checked
    /// too: late taps give a positive offset, early ones a negative.
    /// </summary>
    [Theory]
    [InlineData(0.030, 30)]
    [InlineData(-0.045, -45)]
    public void CalibrationOnTapsAFixedTimeOffTheClicksSuggestsThatOffsetAndApplyingItSetsIt(double late, int suggested)
    {
        // Frames of a millisecond, so a tap lands where the script puts it.
        using var session = new GameSession(_server.BaseUrl, new HeadlessOptions { FrameTime = 0.001 });
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        var panel = OpenFromTheMenu(session, scene);
        session.Click(panel.calibrate!);
        var calibration = session.Popup<CalibrationPanel>(PopUpName.Calibration)!;
        Assert.False(calibration.applyButton!.Interactable);
        session.Click(calibration.startButton!);
        // Taps are timed by the click source's own clock and not by the session's, since the
        // errors are measured against the clicks.
        var clock = calibration.clickSource!;

        // One tap a beat on the pad or Space in turn, a fixed time off each click; one beat missed.
        for (var beat = 0; beat < CalibrationPanel.Beats; beat++)
        {
            // A missed beat must simply be absent. If it were paired with a neighbouring tap, an
            // error of about a whole beat would spoil the suggestion and the spread.
            if (beat == 5)
            {
                continue;
            }
            // With a late of -0.045 the tap falls 45 ms before its click, so the first one is due
            // while the lead-in is still running.
            var due = CalibrationPanel.LeadIn + (beat * CalibrationPanel.BeatSeconds) + late;
            Assert.True(session.RunUntil(() => clock.Time >= due, virtualSeconds: 20));
            if (beat % 2 == 0)
            {
                session.Host.TapKey(Key.Space);
            }
            else
            {
                // The press needs a frame of its own before the release, or both would fall into
                // the same frame.
                session.Host.Input.PointerDown(GameSession.Center(calibration.tapPad!));
                session.Host.Frame();
                session.Host.Input.PointerUp();
            }
        }
        Assert.True(session.RunUntil(() => !calibration.Running, virtualSeconds: 20));

        Assert.Equal(CalibrationPanel.Beats - 1, calibration.Errors.Count);
        // The 2 ms margin leaves room for frames of 1 ms. The spread is near zero because all taps
        // are off by the same amount.
        Assert.InRange(calibration.SuggestedMs!.Value, suggested - 2, suggested + 2);
        Assert.InRange(calibration.SpreadMs, 0, 3);
        Assert.Contains("Suggested offset: " + SettingsPanel.FormatOffset(calibration.SuggestedMs.Value), calibration.result!.Text, StringComparison.Ordinal);
        Assert.True(calibration.applyButton.Interactable);
        // Reaching a suggestion must not store it; the offset changes only with the click on
        // Apply.
        Assert.Equal(0, PlayerSettings.AudioOffsetMs);

        session.Click(calibration.applyButton);

        Assert.Equal(calibration.SuggestedMs.Value, PlayerSettings.AudioOffsetMs);
        Assert.False(session.PopupShowing(PopUpName.Calibration));
        // The settings panel stayed open under the popup, so its label has to follow the applied
        // value without being reopened.
        Assert.Equal(SettingsPanel.FormatOffset(calibration.SuggestedMs.Value), panel.offsetValue!.Text);
    }

    [Fact]
    public void TheVisualStepPulsesThePadWithoutSoundAndSetsTheVisualOffsetAlone()
    {
        using var session = new GameSession(_server.BaseUrl, new HeadlessOptions { FrameTime = 0.001 });
        session.NewSignedInPlayer();
        // Set to something other than zero, so that the last check can tell an untouched audio
        // offset from one that was reset.
        PlayerSettings.AudioOffsetMs = 20;
        var scene = GameScene.Load(session);
        var panel = OpenFromTheMenu(session, scene);
        session.Click(panel.calibrate!);
        var calibration = session.Popup<CalibrationPanel>(PopUpName.Calibration)!;
        session.Click(calibration.visualTab!);
        Assert.True(calibration.Visual);
        session.Click(calibration.startButton!);
        var clock = calibration.clickSource!;
        // Muted but still playing: its time is what the flashes and the taps below are measured
        // by.
        Assert.Equal(0f, clock.Volume);

        // A tap 40 ms after each flash; between flashes the pad is dark.
        var lit = new List<bool>();
        // Three moments are visited in each beat: 5 ms after the flash, when the pad must be lit,
        // 40 ms for the tap, and 300 ms, when it must be dark. The clock only moves forward, so
        // the order matters and a beat has to last longer than 0.3 s.
        for (var beat = 0; beat < CalibrationPanel.Beats; beat++)
        {
            var flash = CalibrationPanel.LeadIn + (beat * CalibrationPanel.BeatSeconds);
            Assert.True(session.RunUntil(() => clock.Time >= flash + 0.005, virtualSeconds: 20));
            lit.Add(calibration.Pulsing && calibration.padImage!.Color == calibration.pulseColour);
            Assert.True(session.RunUntil(() => clock.Time >= flash + 0.040, virtualSeconds: 20));
            session.Host.TapKey(Key.Space);
            Assert.True(session.RunUntil(() => clock.Time >= flash + 0.3, virtualSeconds: 20));
            lit.Add(calibration.Pulsing);
        }
        Assert.True(session.RunUntil(() => !calibration.Running, virtualSeconds: 20));

        // Two entries were added per beat, lit then dark, so even positions must be true and odd
        // ones false.
        Assert.Equal(Enumerable.Range(0, 2 * CalibrationPanel.Beats).Select(i => i % 2 == 0), lit);
        Assert.InRange(calibration.SuggestedMs!.Value, 38, 42);
        Assert.StartsWith("Suggested visual offset: ", calibration.result!.Text, StringComparison.Ordinal);
        session.Click(calibration.applyButton!);

        Assert.Equal(calibration.SuggestedMs.Value, PlayerSettings.VisualOffsetMs);
        Assert.Equal(20, PlayerSettings.AudioOffsetMs);
    }

    [Fact]
    public void TooFewTapsSuggestNothing()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        var panel = OpenFromTheMenu(session, scene);
        session.Click(panel.calibrate!);
        var calibration = session.Popup<CalibrationPanel>(PopUpName.Calibration)!;
        session.Click(calibration.startButton!);
        // Lets the clicks get under way, then gives a single tap for the whole round. The round
        // must still run to its end and report, with nothing to apply.
        session.Host.RunFor(2);
        session.Host.TapKey(Key.Space);

        Assert.True(session.RunUntil(() => !calibration.Running, virtualSeconds: 20));

        Assert.Null(calibration.SuggestedMs);
        Assert.False(calibration.applyButton!.Interactable);
        Assert.StartsWith("Too few taps", calibration.status!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResumeGoesOnAtOnceOrAfterThreeBeatsOfTheSongWithACountdown(bool countdown)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        PlayerSettings.ResumeCountdown = countdown;
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        session.Host.RunFor(1);
        var carrier = scene.Map.mapMove!.Transform;
        var beat = scene.Game.BeatSeconds();
        // Keeps the timing checks below meaningful: three beats last between 1.05 and 2.7 seconds,
        // clearly longer than an immediate resume and well inside the limit of 5.
        Assert.InRange(beat, 0.35, 0.9);

        session.Host.TapKey(Key.P);
        // The carrier moves towards smaller Z while the run goes on, so falling below this value
        // is the sign that it has resumed.
        var heldAt = carrier.Position.Z;
        session.Click(GameScene.Button(scene.Pause, "Continue"));
        var shown = new List<string>();
        var count = scene.Pause.countdownText!;
        var resumedAfter = -1.0;
        var start = session.Host.Now;
        // The condition also does the recording, as it is called again while the session runs. A
        // text is added only when it differs from the last one, so a number shown for many frames
        // is listed once, and the Count test keeps shown[^1] from failing on an empty list.
        Assert.True(session.RunUntil(() =>
        {
            if (count.SceneObject.ActiveSelf && (shown.Count == 0 || shown[^1] != count.Text))
            {
                shown.Add(count.Text);
            }
            if (carrier.Position.Z < heldAt - 0.01f)
            {
                resumedAfter = session.Host.Now - start;
                return true;
            }
            return false;
        }, virtualSeconds: 5));

        Assert.False(scene.Shown(scene.Pause));
        if (countdown)
        {
            Assert.Equal(["3", "2", "1"], shown);
            // For a beat of 0.5 s the run must move again between 1.45 and 1.6 s after the click.
            Assert.InRange(resumedAfter, (3 * beat) - 0.05, (3 * beat) + 0.1);
        }
        else
        {
            Assert.Empty(shown);
            Assert.InRange(resumedAfter, 0, 0.1);
        }
        Assert.True(scene.Game.audioSong!.IsPlaying);
        Assert.False(count.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FeElevenSwitchesFullscreenOnEveryScreenAndTheChoiceIsStored()
    {
        using var session = new GameSession(_server.BaseUrl);
        // The login screen has no player and no settings panel, so the key must work without
        // either and still store the choice.
        session.LoadScene(Kobu.Game.Scenes.LoginSceneBuilder.BuildIndex);

        session.Host.TapKey(Key.F11);
        Assert.True(Platform.Window.IsFullscreen);
        Assert.True(PlayerSettings.Fullscreen);

        session.NewSignedInPlayer();
        var scene = GameScene.Load(session);
        session.Host.TapKey(Key.F11);
        Assert.False(Platform.Window.IsFullscreen);
        Assert.False(PlayerSettings.Fullscreen);

        // The open settings panel's switch follows the key.
        var panel = OpenFromTheMenu(session, scene);
        Assert.False(panel.fullscreen!.IsOn);
        // Pressed with the panel already open, so the switch has to change in place and not just
        // show the right state when opened.
        session.Host.TapKey(Key.F11);
        Assert.True(Platform.Window.IsFullscreen);
        Assert.True(panel.fullscreen!.IsOn);
    }

    [Fact]
    public void ThePausePanelOpensTheSettingsAndKeysPressedThereDoNotResumeTheRun()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, ShortSong);
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        scene.PressStart();
        session.Host.RunFor(0.5);
        session.Host.TapKey(Key.P);
        Assert.Equal(0f, session.World.Time.TimeScale);

        session.Click(GameScene.Button(scene.Pause, "Settings"));
        var panel = session.Popup<SettingsPanel>(PopUpName.Settings)!;
        Assert.True(session.PopupShowing(PopUpName.Settings));
        // The first key is taken by the capture and becomes the new pause key. The second arrives
        // after the capture has ended and must do nothing to the run.
        session.Click(panel.bindPause!);
        session.Host.TapKey(Key.O);
        session.Host.TapKey(Key.P);

        // Still paused: the keys went to the panel, not to the run behind it.
        Assert.Equal(0f, session.World.Time.TimeScale);
        Assert.Equal(Key.O, PlayerSettings.KeyFor(KeyAction.Pause));
        // With no capture open, Escape closes the settings panel alone. The run stays paused until
        // the newly bound O resumes it.
        session.Host.TapKey(Key.Escape);
        Assert.False(session.PopupShowing(PopUpName.Settings));
        Assert.Equal(0f, session.World.Time.TimeScale);
        session.Host.TapKey(Key.O);
        Assert.Equal(1f, session.World.Time.TimeScale);
    }
}
