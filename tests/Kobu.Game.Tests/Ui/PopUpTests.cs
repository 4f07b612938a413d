/*
 * Drives the popup manager, PopUp.Instance, in scenes loaded through a GameSession and checks
 * which popups exist, which are visible and which lies on top. Popups shown the ordinary way are
 * kept in singlePopupDics, hidden on close and reused on the next show, even after a scene load.
 * Those shown with can_destroy go to tempPopupDics and are destroyed on close. The order of the
 * manager's children is the stacking order, with the last child in front, and several tests rely
 * on it to decide which popup takes a click or the Escape key.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Game.Account;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The popup manager on the real popup layer of the game's scenes, with the shipped templates.</summary>
public class PopUpTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public PopUpTests(ServerFixture server) => _server = server;

    /// <summary>
    /// Loads the scene with the given build index and lets it settle, so that PopUp.Instance can be
    /// used right after. The caller owns the session and must dispose it.
    /// </summary>
    private GameSession Scene(int index)
    {
        var session = new GameSession(_server.BaseUrl);
        session.LoadScene(index);
        session.Settle();
        return session;
    }

    /// <summary>
    /// A snapshot of the popup layer from back to front, so Layer()[^1] is the popup in front.
    /// Being a new list, it can be kept and compared with a later one.
    /// </summary>
    private static List<SceneObject> Layer() => PopUp.Instance!.Transform.Children.Select(c => c.SceneObject).ToList();

    [Fact]
    public void ShowingAPopupAgainReusesItsInstanceAndBringsItToTheFront()
    {
        using var session = Scene(GameSceneBuilder.BuildIndex);
        var popups = PopUp.Instance!;

        var loading = popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading);
        var notice = popups.ShowPopUp<PopupNotice>(PopUpName.Notice);
        Assert.Same(notice.SceneObject, Layer()[^1]);
        // The loading popup now lies behind the notice, so showing it again has to move it as well
        // as return it.
        var again = popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading);

        Assert.Same(loading, again);
        Assert.Single(Layer(), o => o.Name == PopUpName.PopUpLoading);
        Assert.Same(loading.SceneObject, Layer()[^1]);
        Assert.Same(popups.Transform, loading.Transform.Parent);
        // Coming to the front does not hide the popup that was there before.
        Assert.True(notice.SceneObject.ActiveSelf);

        // The manager keeps no count: one close hides it although it was asked for twice.
        popups.ClosePopUp(PopUpName.PopUpLoading);
        Assert.False(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.False(loading.IsDestroyed);
    }

    [Fact]
    public void ClosingAPopupThatWasNeverShownDoesNothing()
    {
        using var session = Scene(LoginSceneBuilder.BuildIndex);
        var popups = PopUp.Instance!;
        var before = Layer();

        popups.ClosePopUp(PopUpName.PopUpLoading);
        // The cast picks the overload that takes a popup; a bare null would fit the one that takes
        // a name as well.
        popups.ClosePopUp((Behaviour?)null);
        popups.CloseAllPopUp();

        // Same objects in the same order: closing by name, by null reference and all at once
        // neither adds nor removes a child.
        Assert.Equal(before, Layer());
        Assert.Empty(popups.singlePopupDics);
        Assert.Empty(popups.tempPopupDics);
    }

    [Fact]
    public void CloseAllPopUpHidesEveryShownSingleInstancePopupAtOnce()
    {
        using var session = Scene(GameSceneBuilder.BuildIndex);
        var popups = PopUp.Instance!;
        var shown = new Behaviour[]
        {
            popups.ShowPopUp<PopupNotice>(PopUpName.Notice),
            popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading),
            popups.ShowPopUp<CreateAccountController>(PopUpName.CreateAccount),
        };
        session.Host.RunFrames(1);

        popups.CloseAllPopUp();

        // Hidden but not destroyed, which is what lets the next show return the very same
        // instance.
        Assert.All(shown, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(shown, p => Assert.False(p.IsDestroyed));
        Assert.Same(shown[0], popups.ShowPopUp<PopupNotice>(PopUpName.Notice));
        Assert.True(shown[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANoticeSetUpTwiceShowsTheSecondMessageAndRunsOnlyTheSecondActionOnce()
    {
        using var session = Scene(GameSceneBuilder.BuildIndex);
        var ran = new List<string>();
        var notice = PopUp.Instance!.ShowPopUp<PopupNotice>(PopUpName.Notice);
        notice.SetupText("first", () => ran.Add("first"));
        // The second set-up replaces the action as well as the message. If actions piled up, the
        // click below would add both "first" and "second".
        notice.SetupText("second", () => ran.Add("second"));
        session.Host.RunFrames(1);

        Assert.Equal("second", session.NoticeText());
        session.Click(notice.closeBtn!);

        Assert.Equal(new[] { "second" }, ran);
        Assert.False(session.PopupShowing(PopUpName.Notice));

        // Shown again without a new action, it closes without running anything.
        PopUp.Instance.ShowPopUp<PopupNotice>(PopUpName.Notice).SetupText("third", null);
        session.Host.RunFrames(1);
        session.Click(notice.closeBtn!);
        // The list still holds the single "second" from the first click, so the action was dropped
        // once it had run and the null set-up brought none back.
        Assert.Equal(new[] { "second" }, ran);
        Assert.False(session.PopupShowing(PopUpName.Notice));
    }

    [Fact]
    public void PopupsMadeInOneSceneAreReusedAfterASceneLoad()
    {
        using var session = Scene(GameSceneBuilder.BuildIndex);
        var popups = PopUp.Instance!;
        var notice = popups.ShowPopUp<PopupNotice>(PopUpName.Notice);
        notice.SetupText("before the load", null);
        var loading = popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading);

        // Going to the login scene and back loads two scenes, and the manager with its popups has
        // to outlive both.
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();

        Assert.Same(popups, PopUp.Instance);
        // Inactive objects are searched too, so a second manager that was merely switched off
        // would also be found.
        Assert.Single(session.World.FindObjectsOfType<PopUp>(includeInactive: true));
        Assert.Same(loading, PopUp.Instance!.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading));
        Assert.Same(notice, PopUp.Instance.ShowPopUp<PopupNotice>(PopUpName.Notice));
        Assert.False(notice.IsDestroyed);
        Assert.Single(Layer(), o => o.Name == PopUpName.Notice);

        // Brought above the loading popup, its close button takes the click in the new scene.
        session.Click(notice.closeBtn!);
        Assert.False(session.PopupShowing(PopUpName.Notice));
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));
    }

    [Fact]
    public void AShowThatCannotBeMadeFailsAndStoresNothing()
    {
        using var session = Scene(GameSceneBuilder.BuildIndex);
        var popups = PopUp.Instance!;
        popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading);
        // Copied to a list because Keys is a live view of the dictionary and would change along
        // with it, making the later comparison meaningless.
        var stored = popups.singlePopupDics.Keys.ToList();

        // Three ways to fail: a name without a template, a stored popup that lacks the requested
        // component, and a template not yet shown that lacks it. The last could leave a half-made
        // notice behind, hence the check that Notice is not among the keys.
        Assert.Throws<InvalidOperationException>(() => popups.ShowPopUp<PopupNotice>("NoSuchPopup"));
        Assert.Throws<InvalidOperationException>(() => popups.ShowPopUp<PopupNotice>(PopUpName.PopUpLoading));
        Assert.Throws<InvalidOperationException>(() => popups.ShowPopUp<PopUpLoading>(PopUpName.Notice));

        Assert.Equal(stored, popups.singlePopupDics.Keys.ToList());
        Assert.DoesNotContain(PopUpName.Notice, popups.singlePopupDics.Keys);
    }

    /// <summary>
    /// Runs once for closing by name and once for closing by reference; both must end in the same
    /// state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADestroyablePopupIsDestroyedWhenClosedAndTheLayerStays(bool byName)
    {
        using var session = Scene(GameSceneBuilder.BuildIndex);
        var popups = PopUp.Instance!;
        var loading = popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading);

        // The flag decides which dictionary records the popup, and with that whether closing hides
        // or destroys it.
        var notice = popups.ShowPopUp<PopupNotice>(PopUpName.Notice, can_destroy: true);
        Assert.Contains(PopUpName.Notice, popups.tempPopupDics.Keys);
        Assert.DoesNotContain(PopUpName.Notice, popups.singlePopupDics.Keys);
        if (byName)
        {
            popups.ClosePopUp(PopUpName.Notice);
        }
        else
        {
            popups.ClosePopUp(notice);
        }
        // The destruction is checked after a frame has run, not straight after the close.
        session.Host.RunFrames(1);

        Assert.True(notice.IsDestroyed);
        Assert.Empty(popups.tempPopupDics);
        // Destroying the popup must not take its parent layer, or the other popup on it, along.
        Assert.Same(popups, PopUp.Instance);
        Assert.False(popups.IsDestroyed);
        Assert.False(loading.IsDestroyed);
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));
    }

    [Fact]
    public void EscapeClosesTheTopmostNoticeThroughItsCloseActionButNeverTheLoadingPopup()
    {
        using var session = Scene(GameSceneBuilder.BuildIndex);
        var popups = PopUp.Instance!;
        var closed = 0;
        popups.ShowPopUp<PopupNotice>(PopUpName.Notice).SetupText("Server is not responding", () => closed++);
        // Shown second, so it lies in front of the notice. Escape therefore has to pass over it to
        // reach the notice.
        popups.ShowPopUp<PopUpLoading>(PopUpName.PopUpLoading);
        session.Host.RunFrames(1);

        session.Host.TapKey(Key.Escape);
        // The count shows that Escape ran the notice's own close action instead of merely hiding
        // it.
        Assert.Equal(1, closed);
        Assert.False(session.PopupShowing(PopUpName.Notice));
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));

        // With the loading popup alone on screen, Escape finds nothing it may close, and the
        // notice's action does not run a second time.
        session.Host.TapKey(Key.Escape);
        Assert.True(session.PopupShowing(PopUpName.PopUpLoading));
        Assert.Equal(1, closed);
    }
}
