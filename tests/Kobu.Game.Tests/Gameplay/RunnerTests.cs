/*
 * Tests the runner inside a loaded game scene, mostly by calling its methods directly instead of
 * playing a song. A typical test starts the runner, places a note with PlaceNote, dashes, steps a
 * frame and hands the note to Collect, then reads the score, label, effect and pose. Others choose
 * a pet design and check the model, or send real input and check which side the runner moves to.
 * Notes go into the current world, so a session has to exist before one is placed. The effects
 * come from a pool that outlives the scene, so the pool checks compare counts and not fresh
 * objects.
 */
namespace Kobu.Game.Tests.Gameplay;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Net;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The runner of the real game scene: dashes, collections and their feedback, the pet's model and the controls.</summary>
public class RunnerTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Shared by the tests of this class. They open their sessions on it but sign in no player,
    /// since the runner is tested on its own.
    /// </summary>
    private readonly ServerFixture _server;

    public RunnerTests(ServerFixture server) => _server = server;

    /// <summary>
    /// A single template worth five points, cloned for each placed note, so every collection raises
    /// the score by the same known amount.
    /// </summary>
    private static readonly NotesRuby FivePointNote = TrackFixture.Template("Note", 5);

    /// <summary>
    /// Clones the template into the current world. X picks the side, with -1.2 on the left and 1.2
    /// on the right; the default Z of 0 puts the note level with the runner's rest point.
    /// </summary>
    private static NotesRuby PlaceNote(float x, float z = 0f)
    {
        var note = World.Current.Instantiate(FivePointNote);
        note.Transform.Position = new Vector3(x, 0.55f, z);
        return note;
    }

    [Fact]
    public void EachDashCollectsTheNoteItMeetsWithItsFeedbackAndSixHitsLeaveFiveLiveEffects()
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        var runner = scene.Runner;
        var effectTemplate = runner.parHit!.SceneObject;
        var pool = PoolManager.Instance;
        // Taken before any hit, so the last check can count in differences and does not depend on
        // the pool's size.
        var freeAtStart = pool.CountPooled(effectTemplate);
        runner.StartGame();
        // Set after StartGame, with a value other than zero, to show that a hit adds to the
        // running score: 10 becomes 15, and after six hits 40.
        runner.score = 10;
        var scores = new List<string>();
        SceneObject? firstEffect = null;

        for (var i = 0; i < 6; i++)
        {
            var left = i % 2 == 0;
            var note = PlaceNote(left ? -1.2f : 1.2f);
            // The run's rules decide which note a dash meets (the rules' own tests); the runner shows it.
            runner.MoveLeftRight(left);
            // A frame passes between dash and collection, so the dash is under way when the note
            // is handed over.
            session.Host.Frame();
            runner.Collect(note, 0);
            Assert.False(note.SceneObject.ActiveSelf);
            scores.Add(scene.Hud.txtScore!.Text);
            // New effects are appended, so the last entry belongs to this hit.
            var effect = runner.parList[^1];
            // Assigned on the first pass only. It is the oldest effect, the one the sixth hit has
            // to push out.
            firstEffect ??= effect.SceneObject;
            Assert.Equal(note.Transform.Position, effect.Transform.Position);
            Assert.True(effect.SceneObject.ActiveSelf);
            // The dash sets this flag and the collection clears it, so one dash cannot count for a
            // second note.
            Assert.False(runner.isCanAttack);
            // Either label may answer a hit, so the check asks only that one of the two is active
            // and in its playing state.
            var label = new[] { runner.anim_Perfect!, runner.anim_Good! }.Where(a => a.SceneObject.ActiveSelf && a.IsInState(CharacterController.LabelState)).ToList();
            Assert.NotEmpty(label);

            // The tree pulses; the runner comes back to the rest point.
            var pulse = 1f;
            for (var end = session.Host.Now + 0.4; session.Host.Now < end;)
            {
                session.Host.Frame();
                // The scale is sampled each frame and the largest kept, because the peak falls
                // somewhere inside the 0.4 seconds and the tree is back at 1 by their end.
                pulse = Math.Max(pulse, runner.tree!.Transform.LocalScale.X);
            }
            Assert.InRange(pulse, 1.1f, 1.2f);
            Assert.Equal(1f, runner.tree!.Transform.LocalScale.X, 3);
            Assert.True(scene.Body.Transform.Position.Length() < 0.01f);
        }

        Assert.Equal(new[] { "15", "20", "25", "30", "35", "40" }, scores);
        Assert.Equal(6, runner.totalNum);
        Assert.Equal(CharacterController.MaxLiveEffects, runner.parList.Count);
        var first = firstEffect!;
        Assert.DoesNotContain(runner.parList, e => ReferenceEquals(e.SceneObject, first));
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
        // Six effects left the pool and one came back, so five fewer are free than at the start.
        Assert.Equal(freeAtStart - 6 + 1, pool.CountPooled(effectTemplate));
    }

    [Fact]
    public void EveryRunReloadsTheSceneYetThePoolKeepsOneSetOfHitEffects()
    {
        using var session = new GameSession(_server.BaseUrl);
        GameScene.Load(session);
        var pool = PoolManager.Instance;
        var kept = pool.Transform.ChildCount;
        // The pool holds the live limit plus one spare, which covers the hit that goes over the
        // limit.
        Assert.Equal(CharacterController.MaxLiveEffects + 1, kept);

        for (var run = 0; run < 3; run++)
        {
            // No note is hit here; the loads alone are under test. If each load added its own set,
            // the count would grow by six every time.
            session.LoadScene(Kobu.Game.Scenes.GameSceneBuilder.BuildIndex);
        }

        Assert.Same(pool, PoolManager.Instance);
        Assert.Equal(kept, pool.Transform.ChildCount);
        var scene = GameScene.Current(session);
        // Equal to the full set, so all the kept effects are free and none is still held by a
        // scene that is gone.
        Assert.Equal(kept, pool.CountPooled(scene.Runner.parHit!.SceneObject));
    }

    /// <summary>
    /// Design numbers count from one and models from zero, so "3" gives index 2. A number without a
    /// model and a text that is no number both give -1, and the first model is shown.
    /// </summary>
    [Theory]
    [InlineData("3", 2, 2)]
    [InlineData("1", 0, 0)]
    [InlineData("6", 5, 5)]
    [InlineData("99", -1, 0)]
    [InlineData("not a number", -1, 0)]
    public void TheRunnerShowsTheModelOfThePetsDesignAndTheFirstModelForAnUnknownDesign(string design, int index, int shown)
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        var runner = scene.Runner;
        // Set after the scene has loaded, so the runner only takes it up through the LoadData call
        // below.
        GlobalVar.petChosen = new PetInfo { design_id = design };

        Assert.Equal(index, runner.GetIDPet());
        runner.LoadData();

        // Compares all the skins at once: the expected one is active and the others are off, so a
        // model left on from before would fail.
        Assert.Equal(Enumerable.Range(0, runner.skins.Count).Select(i => i == shown), runner.skins.Select(s => s.ActiveSelf));
        Assert.Same(runner.skins[shown].GetComponent<Animator>(), runner.anim);
        // The turning part has to follow the new model too, or a dash would turn a hidden one.
        Assert.Same(runner.skins[shown], runner.rotate!.objRotate);
        Assert.Contains(session.Host.Log.Entries, e => e.Message == "id : " + design);
        Assert.Contains(session.Host.Log.Entries, e => e.Message == "id pet: " + index);
        Assert.Equal(index < 0, session.Host.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("No model for pet design", StringComparison.Ordinal)));

        // Turned away on purpose, so that the reset by StartGame is visible. A model already
        // facing forward would pass without any reset.
        runner.modelTranf!.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        runner.StartGame();
        Assert.Equal(CharacterController.RunState, runner.anim!.CurrentState);
        Assert.True(runner.modelTranf.Transform.LocalRotation.Equals(Quaternion.Identity));
    }

    /// <summary>
    /// The kinds of input under test. Pad buttons share one entry because the button itself is
    /// passed as a separate argument.
    /// </summary>
    public enum Control
    {
        TapLeftHalf,
        TapRightHalf,
        QuickTapLeftHalf,
        QuickTapRightHalf,
        KeyA,
        KeyLeft,
        KeyD,
        KeyRight,

        /// <summary>A pad button pressed and let go within one frame.</summary>
        PadTap,
    }

    [Theory]
    [InlineData(Control.TapLeftHalf, true)]
    [InlineData(Control.TapRightHalf, false)]
    [InlineData(Control.QuickTapLeftHalf, true)]
    [InlineData(Control.QuickTapRightHalf, false)]
    [InlineData(Control.KeyA, true)]
    [InlineData(Control.KeyLeft, true)]
    [InlineData(Control.KeyD, false)]
    [InlineData(Control.KeyRight, false)]
    [InlineData(Control.PadTap, true, PadButton.LeftShoulder)]
    [InlineData(Control.PadTap, true, PadButton.LeftTrigger)]
    [InlineData(Control.PadTap, true, PadButton.DPadLeft)]
    [InlineData(Control.PadTap, true, PadButton.X)]
    [InlineData(Control.PadTap, false, PadButton.RightShoulder)]
    [InlineData(Control.PadTap, false, PadButton.RightTrigger)]
    [InlineData(Control.PadTap, false, PadButton.DPadRight)]
    [InlineData(Control.PadTap, false, PadButton.B)]
    public void TapsKeysAndPadButtonsDashToTheirSide(Control control, bool left, PadButton button = PadButton.None)
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        // The open menu would take the taps, so it is hidden before any input is sent.
        scene.Hud.panelMenu!.Hide();
        var input = session.Host.Input;

        switch (control)
        {
            case Control.TapLeftHalf or Control.TapRightHalf:
                // An ordinary tap: the press is seen in one frame and the release comes only after
                // it.
                input.PointerDown(scene.TapPoint(control == Control.TapLeftHalf));
                session.Host.Frame();
                input.PointerUp();
                break;
            case Control.QuickTapLeftHalf or Control.QuickTapRightHalf:
                // Down and up again before the frame: the window hands both to the same frame.
                input.QueuePress(scene.TapPoint(control == Control.QuickTapLeftHalf));
                input.QueueRelease(scene.TapPoint(control == Control.QuickTapLeftHalf));
                session.Host.Frame();
                break;
            case Control.PadTap:
                // The pad is connected first, so the button press has a device to come from.
                input.ConnectPad();
                input.TapButton(button);
                session.Host.Frame();
                break;
            default:
                input.TapKey(control switch
                {
                    Control.KeyA => Key.A,
                    Control.KeyLeft => Key.Left,
                    Control.KeyD => Key.D,
                    _ => Key.Right,
                });
                session.Host.Frame();
                break;
        }
        // Read before more time passes, as proof that the input reached the runner in that same
        // frame.
        Assert.True(scene.Runner.isCanAttack);
        // The runner returns to the rest point by itself, so its position is read after 0.09
        // seconds, while it is still out at the side.
        session.Host.RunFor(0.09);

        var x = scene.Body.Transform.Position.X;
        // Past 1 on the chosen side is close to the 1.2 where notes lie. The message gives the
        // position, so a failure shows whether the runner stayed or went the wrong way.
        Assert.True(left ? x < -1f : x > 1f, $"the runner stands at x = {x}");
    }

    [Fact]
    public void OutsideARunTheMenuTakesTapsAndEscapeDoesNotPause()
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        scene.WaitForLoadingPopup();
        // The same kind of tap that makes the runner dash once the menu is hidden. Here the menu
        // is up, so the runner must not react.
        session.Host.Click(scene.TapPoint(left: true));
        session.Host.TapKey(Key.Escape);
        session.Host.TapKey(Key.P);

        Assert.False(scene.Runner.isCanAttack);
        Assert.Equal(1f, session.World.Time.TimeScale);
        Assert.False(scene.Shown(scene.Pause));
    }

    [Fact]
    public void ANewHitLabelReplacesTheOneShowingSoNoTwoAreDrawnOverEachOther()
    {
        using var session = new GameSession(_server.BaseUrl);
        var scene = GameScene.Load(session);
        var runner = scene.Runner;
        runner.StartGame();
        var labels = new[] { runner.anim_Perfect!, runner.anim_Good!, runner.anim_Miss! };
        var shownAfterEach = new List<string>();
        var mostAtOnce = 0;

        // Hits about a fifth of a second apart, well inside a label's pop, so each lands on the last one's label.
        for (var i = 0; i < 8; i++)
        {
            var left = i % 2 == 0;
            var note = PlaceNote(left ? -1.2f : 1.2f);
            runner.MoveLeftRight(left);
            session.Host.Frame();
            runner.Collect(note, 0);
            session.Host.Frame();
            // Counted a frame after each hit, when a label that was not switched off would still
            // stand beside the new one.
            mostAtOnce = Math.Max(mostAtOnce, labels.Count(l => l.SceneObject.ActiveSelf));
            // The names are joined, so two labels at once would read "Perfect,Good" and match
            // neither of the accepted values below.
            shownAfterEach.Add(string.Join(",", labels.Where(l => l.SceneObject.ActiveSelf).Select(l => l.SceneObject.Name)));
            session.Host.RunFor(0.2);
        }
        // Taking a life brings up the miss label, which has to replace a hit label in the same
        // way.
        runner.UpdateNumLife();
        session.Host.Frame();

        Assert.Equal(1, mostAtOnce);
        Assert.All(shownAfterEach, names => Assert.True(names is "Perfect" or "Good", names));
        // Both kinds came up, so one replaced the other at least once.
        Assert.Contains("Perfect", shownAfterEach);
        Assert.Contains("Good", shownAfterEach);
        // Listing the active labels by name shows that Miss is up and also that the last hit's
        // label is gone.
        Assert.Equal(new[] { "Miss" }, labels.Where(l => l.SceneObject.ActiveSelf).Select(l => l.SceneObject.Name));
    }
}
