/*
 * Plays the showroom through a headless session on a real test server. A typical test creates a
 * player, grants extra pets on the server, signs in through the login screen, opens the showroom
 * and then clicks, taps keys or uses the pad. Results are read from the showroom's Controller,
 * from the GlobalVar statics and, for the chosen pet, from the server itself over a separate HTTP
 * client. Pets must be granted before sign-in unless the test is about a later grant, because
 * SignInAndOpenShowroom waits for an exact roster size. Odd or failing replies come from a
 * ScriptedHandler placed under the game's WebRequest.
 */
namespace Kobu.Game.Tests.Menu;

using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Ui;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Game.Menu;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>The pet showroom of a signed-in player, whose extra pets come from the server's grant-pet command.</summary>
public class ShowroomTests : IClassFixture<ServerFixture>
{
    private const string Password = "correct horse";
    /// <summary>
    /// The tests' own line to the server. It does not pass through the engine's WebRequest, so a
    /// scripted handler set there does not alter what these helpers read.
    /// </summary>
    private static readonly HttpClient Http = new();
    private readonly ServerFixture _server;

    public ShowroomTests(ServerFixture server) => _server = server;

    /// <summary>
    /// A new account owns one pet, the starter, which is also the chosen one. With one page there
    /// is nowhere to turn to, and choosing the runner again is pointless, so all three buttons are
    /// out of use.
    /// </summary>
    [Fact]
    public void ARosterOfOnePetShowsItsModelWithNeitherPageButtonAndSelectOff()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        var roster = SignInAndOpenShowroom(session, name, pets: 1);
        var c = Showroom(session);

        Assert.False(c.btnBack!.SceneObject.ActiveInHierarchy);
        Assert.False(c.btnNext!.SceneObject.ActiveInHierarchy);
        Assert.Same(ModelOf(c, roster[0].Design), c.dog);
        // All models exist in the scene at once and paging switches them on and off, so exactly
        // one may be active.
        Assert.Single(c.listDog, m => m.SceneObject.ActiveInHierarchy);
        // Dragging turns whatever object the rotator holds, so it has to be the model on show.
        Assert.Same(c.dog!.SceneObject, c.rotate!.objRotate);
        Assert.Equal(PetModels.NameOf(roster[0].Design), c.txtName!.Text);
        // The only pet is the chosen one.
        Assert.False(c.btnSelect!.Interactable);
        Assert.False(c.objEmpty!.ActiveInHierarchy);
    }

    [Fact]
    public void ThreePetsPageToTheEndAndBackWithSelectOffOnlyOnTheChosenPetsPage()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        // Read before anything is granted, when the roster holds the starter alone.
        var starter = Roster(name)[0].Design;
        var others = PetModels.DesignIds.Where(d => d != starter).Take(2).ToArray();
        foreach (var design in others)
        {
            Grant(_server.Server.DataDir, name, design);
        }
        var roster = SignInAndOpenShowroom(session, name, pets: 3);
        // Granted pets follow the starter in the order they were granted, and this order is also
        // the order of the pages.
        Assert.Equal([starter, .. others], roster.Select(p => p.Design));
        var c = Showroom(session);
        Assert.Equal(roster.Select(p => ModelOf(c, p.Design)), c.listDogBuy);

        // (page, back shown, next shown, select enabled) after each step.
        var steps = new List<(int Page, bool Back, bool Next, bool Select)> { Page(c) };
        session.Click(c.btnNext!);
        steps.Add(Page(c));
        session.Click(c.btnNext!);
        steps.Add(Page(c));
        session.Click(c.btnBack!);
        steps.Add(Page(c));
        Assert.Equal([(0, false, true, false), (1, true, true, true), (2, true, false, true), (1, true, true, true)], steps);
        // The walk ended on page 1, which is the first granted pet, as the starter holds page 0.
        Assert.Same(ModelOf(c, others[0]), c.dog);
        Assert.Single(c.listDog, m => m.SceneObject.ActiveInHierarchy);
        Assert.Same(c.dog!.SceneObject, c.rotate!.objRotate);
    }

    [Fact]
    public void SelectingAnotherPetMakesItTheServersDefaultAndTheShowroomMarksTheRunner()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        var starter = Roster(name)[0].Design;
        var other = PetModels.DesignIds.First(d => d != starter);
        var token = Grant(_server.Server.DataDir, name, other);
        SignInAndOpenShowroom(session, name, pets: 2);
        var c = Showroom(session);
        // (runner mark shown, select label, select enabled) of the page shown.
        (bool, string, bool) Seen() => (c.objRunner!.ActiveInHierarchy, c.txtSelect!.Text, c.btnSelect!.Interactable);
        Assert.Equal((true, Controller.RunnerLabel, false), Seen());
        session.Click(c.btnNext!);
        Assert.Equal((false, Controller.SelectLabel, true), Seen());

        // The gate keeps the server's answer back until the test releases it. Without it the reply
        // could arrive before the saving state had been looked at.
        var gate = new TaskCompletionSource();
        using (var net = new ScriptedHandler())
        {
            net.Hold("PUT", "/" + EndPoints.setPetDefault, gate.Task);
            Kobu.Engine.Net.WebRequest.UseHandler(net);
            session.Click(c.btnSelect!);
            // Off at once, and saying so, before the server answers.
            Assert.Equal((false, Controller.SavingLabel, false), Seen());
            gate.SetResult();
            // The choice counts as done when the game's chosen pet carries the new design and the
            // loading popup is gone. The design is compared as text because design_id is a string.
            Assert.True(session.RunUntil(() => GlobalVar.petChosen?.design_id == other.ToString(System.Globalization.CultureInfo.InvariantCulture) && !session.LoadingShowing()));
            session.Host.RunFrames(2);
        }
        // The scripted handler has been disposed by now, so the engine is taken off it before the
        // game sends anything more.
        Kobu.Engine.Net.WebRequest.UseHandler(null);
        Assert.Equal((true, Controller.RunnerLabel, false), Seen());
        // Asks the server itself: the default pet must be the very token the grant returned, not
        // just one of the same design.
        Assert.Equal(token, DefaultPetToken(name));

        // Paging away and back shows that the runner mark has moved with the choice and is not
        // merely left over from the click.
        session.Click(c.btnBack!);
        Assert.Equal((false, Controller.SelectLabel, true), Seen());
        session.Click(c.btnNext!);
        Assert.Equal((true, Controller.RunnerLabel, false), Seen());
    }

    /// <summary>
    /// The server answers the choice with a 500. The showroom must return to the state before the
    /// click: nothing being saved, no runner mark, Select enabled, and the starter still the chosen
    /// pet.
    /// </summary>
    [Fact]
    public void AChoiceTheServerRefusesSaysSoAndCanBeMadeAgain()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        var starter = Roster(name)[0].Design;
        Grant(_server.Server.DataDir, name, PetModels.DesignIds.First(d => d != starter));
        SignInAndOpenShowroom(session, name, pets: 2);
        var c = Showroom(session);
        session.Click(c.btnNext!);
        using var net = new ScriptedHandler().On("PUT", "/" + EndPoints.setPetDefault, 500, Bodies.ServerError);
        Kobu.Engine.Net.WebRequest.UseHandler(net);

        session.Click(c.btnSelect!);
        // The notice alone is not enough: the loading popup has to be gone too, so that the state
        // below is the final one.
        Assert.True(session.RunUntil(() => session.NoticeShowing() && !session.LoadingShowing()));

        Assert.Equal(Controller.SelectFailed, session.NoticeText());
        Assert.Null(c.Saving);
        Assert.False(c.objRunner!.ActiveInHierarchy);
        Assert.Equal(Controller.SelectLabel, c.txtSelect!.Text);
        Assert.True(c.btnSelect!.Interactable);
        Assert.Equal(starter.ToString(System.Globalization.CultureInfo.InvariantCulture), GlobalVar.petChosen?.design_id);

        // Enter answers the notice; it does not choose again behind it.
        session.Host.TapKey(Key.Enter);
        session.Host.RunFrames(5);
        Assert.False(session.NoticeShowing());
        // A single request to this path means Enter reached the notice and did not press Select a
        // second time.
        Assert.Single(net.To("/" + EndPoints.setPetDefault));
    }

    /// <summary>
    /// The roster is asked for again when the showroom opens, so a grant made while the player is
    /// at the menu shows up without a new sign-in.
    /// </summary>
    [Fact]
    public void APetGrantedWhileTheGameRunsShowsTheNextTimeTheShowroomOpens()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        var starter = Roster(name)[0].Design;
        SignInAndOpenShowroom(session, name, pets: 1);
        var c = Showroom(session);
        // The first refresh has to finish before leaving, so that the pet found later cannot come
        // from this one.
        Assert.True(session.RunUntil(() => session.World.FindObjectOfType<ShowroomRoster>()!.Refreshed));
        Assert.Single(c.listDogBuy);
        session.Click(c.btnBackSc!);
        // The menu exists before loading is over, so both are awaited before the grant and the
        // next click.
        Assert.True(session.RunUntil(() => session.Menu() is not null && !session.LoadingShowing()));
        session.Settle();

        var other = PetModels.DesignIds.First(d => d != starter);
        Grant(_server.Server.DataDir, name, other);
        session.Click(UICOntroller.Instance!.btnShowKobu!);
        Assert.True(session.RunUntil(() => session.World.FindObjectOfType<ShowroomRoster>() is { Refreshed: true }));

        // The showroom scene was loaded a second time, so its controller must be looked up again.
        c = Showroom(session);
        Assert.Equal([ModelOf(c, starter), ModelOf(c, other)], c.listDogBuy);
        Assert.Equal(2, GlobalVar.listPetBuy.Count);
        Assert.True(c.btnNext!.SceneObject.ActiveInHierarchy);
        session.Click(c.btnNext!);
        Assert.Same(ModelOf(c, other), c.dog);
        Assert.True(c.btnSelect!.Interactable);
    }

    /// <summary>
    /// The pose belongs to the showroom and not to the model: turning the page switches to another
    /// animator, which must take over the pose in force.
    /// </summary>
    [Fact]
    public void SitIsKeptAcrossPagesUntilAnotherPoseIsPressed()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        Grant(_server.Server.DataDir, name, 6);
        SignInAndOpenShowroom(session, name, pets: 2);
        var c = Showroom(session);
        // The button of the pose in force is the one that is disabled, and the showroom opens with
        // idle.
        Assert.Equal([c.btnIdle], DisabledPoses(c));

        session.Click(c.btnSit!);
        // The animator needs frames to enter the new state, so the state is read after three of
        // them.
        session.Host.RunFrames(3);
        Assert.Equal([c.btnSit], DisabledPoses(c));
        Assert.True(c.dog!.IsInState(PetStates.Sit));

        session.Click(c.btnNext!);
        session.Host.RunFrames(3);
        // This is the other pet's model, which was never told to sit by a button press.
        Assert.True(c.dog!.IsInState(PetStates.Sit), $"the new page plays {c.dog.CurrentState}");
        Assert.Equal("Sit", c.nowAnim);
        Assert.Equal([c.btnSit], DisabledPoses(c));

        session.Click(c.btnRun!);
        session.Host.RunFrames(3);
        Assert.Equal([c.btnRun], DisabledPoses(c));
        Assert.True(c.dog.IsInState(PetStates.Run));
    }

    /// <summary>
    /// Backdrop buttons and pictures are parallel lists: button i shows picture i as its own image
    /// and puts it behind the pet. The button of the picture in use is disabled, at first the one
    /// at index 0.
    /// </summary>
    [Fact]
    public void TheThirdBackdropButtonShowsTheThirdPictureAndIsTheOnlyOneOff()
    {
        using var session = new GameSession(_server.BaseUrl);
        SignInAndOpenShowroom(session, session.CreatePlayer(), pets: 1);
        var c = Showroom(session);
        Assert.True(c.listSprBG.Count >= 4);
        Assert.Equal(c.listSprBG, c.listBtnBG.Select(b => b.GetComponent<UiImage>()!.Sprite));
        Assert.Equal([false, true, true, true], c.listBtnBG.Select(b => b.Interactable));

        session.Click(c.listBtnBG[2]);

        Assert.Same(c.listSprBG[2], c.imgBG!.Sprite);
        Assert.Equal([true, true, false, true], c.listBtnBG.Select(b => b.Interactable));
        // Every picture is the game's own painting and each is different.
        Assert.All(c.listSprBG, s => Assert.NotNull(s.Pixels));
        Assert.Equal(c.listSprBG.Count, c.listSprBG.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(s.Pixels!.Rgba))).Distinct().Count());
    }

    /// <summary>
    /// The loading popup is expected straight after the click, before the menu scene has been
    /// loaded.
    /// </summary>
    [Fact]
    public void TheBackButtonShowsTheLoadingPopupLogsBackAndLoadsTheGameScene()
    {
        using var session = new GameSession(_server.BaseUrl);
        SignInAndOpenShowroom(session, session.CreatePlayer(), pets: 1);
        var loads = new List<int>();
        // Subscribed once the showroom is already open, so the list holds just the loads that Back
        // causes: one, the game scene.
        session.World.Scenes.Loaded += loads.Add;

        session.Click(Showroom(session).btnBackSc!);

        Assert.True(session.LoadingShowing());
        Assert.Contains("back", session.Log.Messages(LogLevel.Info));
        Assert.True(session.RunUntil(() => session.Menu() is not null && !session.LoadingShowing()));
        Assert.Equal([GameSceneBuilder.BuildIndex], loads);
    }

    /// <summary>
    /// Walks the whole showroom without clicking a button: arrows turn pages, digits pick poses,
    /// Enter selects and Escape leaves.
    /// </summary>
    [Fact]
    public void TheKeyboardPagesPosesSelectsAndGoesBackAndTheMouseTurnsTheModel()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        var starter = Roster(name)[0].Design;
        var token = Grant(_server.Server.DataDir, name, PetModels.DesignIds.First(d => d != starter));
        SignInAndOpenShowroom(session, name, pets: 2);
        var c = Showroom(session);

        session.Host.TapKey(Key.Right);
        Assert.Equal(1, c.idDog);
        // Digits follow the row of poses, so 4 is Sit and 1 is Attack.
        session.Host.TapKey(Key.Digit4);
        Assert.Equal("Sit", c.nowAnim);
        session.Host.TapKey(Key.Digit1);
        Assert.Equal("Attack", c.nowAnim);

        // Half the screen's width to the right turns the shown model half round.
        var before = c.dog!.Transform.Rotation;
        var width = session.Host.Input.ScreenWidth;
        session.Host.DragPointer(new Vector2(width * 0.25f, 300f), new Vector2(width * 0.75f, 300f));
        // The dot product of two rotations is the cosine of half the angle between them. Half a
        // turn gives cos 90° = 0, and the limit of 0.05 accepts turns from about 174 degrees. The
        // absolute value is taken because q and -q are the same rotation.
        var turned = Quaternion.Dot(before, c.dog.Transform.Rotation);
        Assert.True(MathF.Abs(turned) < 0.05f, $"the model turned by {2 * MathF.Acos(Math.Clamp(MathF.Abs(turned), 0f, 1f)) * 180f / MathF.PI} degrees");

        session.Host.TapKey(Key.Enter);
        // Select goes off at once, which shows that Enter started a save.
        Assert.False(c.btnSelect!.Interactable);
        // The server is asked for its default pet until it names the granted token, so the save is
        // complete before the page is turned.
        Assert.True(session.RunUntil(() => !session.LoadingShowing() && DefaultPetToken(name) == token));
        session.Host.TapKey(Key.Left);
        Assert.Equal(0, c.idDog);

        session.Host.TapKey(Key.Escape);
        Assert.True(session.RunUntil(() => session.Menu() is not null));
    }

    /// <summary>
    /// The shoulder buttons turn pages wherever the focus is, while the D-pad moves the focus
    /// without turning the page.
    /// </summary>
    [Fact]
    public void ThePadPagesWithItsShouldersMovesTheFocusWithItsDPadAndGoesBackWithB()
    {
        using var session = new GameSession(_server.BaseUrl);
        var name = session.CreatePlayer();
        var starter = Roster(name)[0].Design;
        Grant(_server.Server.DataDir, name, PetModels.DesignIds.First(d => d != starter));
        SignInAndOpenShowroom(session, name, pets: 2);
        var c = Showroom(session);
        var ui = UiSystem.Current;
        var input = session.Host.Input;
        // Taps one button and runs a frame, so each press is handled before the next one comes.
        void Pad(PadButton b)
        {
            input.TapButton(b);
            session.Host.Frame();
        }
        // The pad is connected a frame before its first press, so the game already knows of it.
        input.ConnectPad();
        session.Host.Frame();

        Pad(PadButton.RightShoulder);
        Assert.Equal(1, c.idDog);

        // A pet that is not the runner yet: the focus is on RUN WITH THIS KOBU; above it lie the poses, which A plays.
        Assert.Same(c.btnSelect, ui.Selected);
        // The first press shows the focus; up twice from the middle of the screen, then left along the row: the first pose.
        Pad(PadButton.DPadUp);
        Assert.Same(c.btnSelect, ui.Selected);
        Pad(PadButton.DPadUp);
        Pad(PadButton.DPadUp);
        Pad(PadButton.DPadLeft);
        Assert.Same(c.btnAtk, ui.Selected);
        Pad(PadButton.A);
        Assert.Equal("Attack", c.nowAnim);
        // Moving left along the poses and pressing A must not have turned the page.
        Assert.Equal(1, c.idDog);
        Pad(PadButton.LeftShoulder);
        Assert.Equal(0, c.idDog);

        Pad(PadButton.B);
        Assert.True(session.RunUntil(() => session.Menu() is not null));
    }

    /// <summary>
    /// Select is off just on the page whose design equals the chosen one. With designs 3 and 1 and
    /// "3" chosen, page 0 is off and page 1 on. A missing choice or "pup" equals no design, so both
    /// pages are on. Batch 42 is shown with the first model but remains 42, so it does not count as
    /// the chosen "1".
    /// </summary>
    public static TheoryData<string, int[], string?, int, bool[]> OpenPoints() => new()
    {
        // Case, roster designs, chosen design text, pages expected, Select enabled on each page.
        { "no chosen pet", [1, 2], null, 2, [true, true] },
        { "a design that is not a number", [1, 2], "pup", 2, [true, true] },
        { "a batch without a model shows the first model", [42], "1", 1, [true] },
        { "the chosen pet's page", [3, 1], "3", 2, [false, true] },
    };

    [Theory]
    [MemberData(nameof(OpenPoints))]
    public void ThePlayerIsNeverStuckOnAnOddRosterOrChoice(string what, int[] designs, string? chosen, int pages, bool[] select)
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        // The signed-in player's roster and choice are replaced through the statics, which allows
        // combinations the server would not produce. Tokens run from 2000 upwards.
        GlobalVar.listPetBuy = [.. designs.Select((d, i) => new PetBuy { id = d, token_id = (2000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture) })];
        GlobalVar.petChosen = chosen is null ? null : new PetInfo { design_id = chosen };
        // The server lists the same pets when the showroom asks.
        var listed = string.Join(",", designs.Select((d, i) => $$"""{"batch_id":"{{d}}","token_id":"{{2000 + i}}"}"""));
        using var net = new ScriptedHandler().On("GET", "/" + EndPoints.getAllPets, 200, "{\"data\":[" + listed + "]}");
        Kobu.Engine.Net.WebRequest.UseHandler(net);
        session.LoadScene(ShowroomSceneBuilder.BuildIndex);
        // The refresh is awaited so that the pages are those left after the server's list has been
        // applied.
        Assert.True(session.RunUntil(() => session.World.FindObjectOfType<ShowroomRoster>() is { Refreshed: true }));
        var c = Showroom(session);

        Assert.Equal(pages, c.listDogBuy.Count);
        var enabled = new List<bool>();
        for (var page = 0; page < pages; page++)
        {
            enabled.Add(c.btnSelect!.Interactable);
            Assert.NotNull(c.dog);
            Assert.True(c.dog!.SceneObject.ActiveInHierarchy, what);
            // On the last page Next is hidden, so it is not clicked there.
            if (page + 1 < pages)
            {
                session.Click(c.btnNext!);
            }
        }
        Assert.Equal(select, enabled);
        // Applies to the case without a model: the first model stands in, and a warning in the log
        // names the design that was not found.
        if (designs[0] == 42)
        {
            Assert.Same(c.listDog[0], c.dog);
            Assert.Contains(session.Log.Messages(LogLevel.Warning), m => m.Contains("42", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The server lists no pets, so there is nothing to show, turn or choose. What must remain is
    /// the line of text and the Back button.
    /// </summary>
    [Fact]
    public void AnEmptyRosterShowsAFriendlyLineWithOnlyTheWayBack()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        using var net = new ScriptedHandler().On("GET", "/" + EndPoints.getAllPets, 200, """{"data":[]}""");
        Kobu.Engine.Net.WebRequest.UseHandler(net);
        session.LoadScene(ShowroomSceneBuilder.BuildIndex);
        Assert.True(session.RunUntil(() => session.World.FindObjectOfType<ShowroomRoster>() is { Refreshed: true }));
        var c = Showroom(session);

        Assert.True(c.objEmpty!.ActiveInHierarchy);
        Assert.Contains("You have no Kobu yet", c.objEmpty.GetComponentsInChildren<UiText>().Select(t => t.Text));
        Assert.All(c.listDog, m => Assert.False(m.SceneObject.ActiveInHierarchy));
        // Limited to buttons under the showroom's own controller, so a button elsewhere in the
        // world cannot disturb the comparison.
        var shown = session.World.FindObjectsOfType<UiButton>()
            .Where(b => b.IsInteractive && b.Transform.IsChildOf(c.Transform))
            .ToList();
        Assert.Equal([c.btnBackSc!], shown);
        // Keys do nothing but Escape, which still goes back.
        session.Host.TapKey(Key.Right);
        session.Host.TapKey(Key.Enter);
        session.Host.TapKey(Key.Escape);
        Assert.True(session.RunUntil(() => session.Menu() is not null));
    }

    /// <summary>
    /// Built with haveLogin false, the showroom takes no notice of the player's roster: it holds
    /// one pet, yet every design gets a page.
    /// </summary>
    [Fact]
    public void WithoutTheRosterEveryModelIsAPageAndSelectStaysOff()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.NewSignedInPlayer();
        GlobalVar.listPetBuy = [new PetBuy { id = 2, token_id = "1" }];
        // Registers a different builder under the showroom's index before the scene is loaded, so
        // the ordinary LoadScene call below brings up this variant.
        World(session).Scenes.Register(ShowroomSceneBuilder.BuildIndex, () => ShowroomSceneBuilder.Build(session.Startup, haveLogin: false));
        session.LoadScene(ShowroomSceneBuilder.BuildIndex);
        var c = Showroom(session);

        var shown = new List<Kobu.Engine.Animation.Animator>();
        for (var page = 0; page < PetModels.DesignIds.Count; page++)
        {
            // Checked on each page, including that of design 2, which the player does own.
            Assert.False(c.btnSelect!.Interactable);
            shown.Add(c.dog!);
            if (page + 1 < PetModels.DesignIds.Count)
            {
                session.Click(c.btnNext!);
            }
        }
        // The pages must follow the order of the model list, each model once.
        Assert.Equal(c.listDog, shown);
        Assert.False(c.btnNext!.SceneObject.ActiveInHierarchy);
        session.Host.TapKey(Key.Enter);
        // With Select off, Enter must not start a save, which would have brought up the loading
        // popup.
        Assert.False(session.LoadingShowing());
    }

    private static Kobu.Engine.Scenes.World World(GameSession session) => session.World;

    /// <summary>The operator's grant-pet on the test server's folder; the headless game runs on this thread, so it waits here.</summary>
    private static string Grant(string dataDir, string name, int design) =>
        ServerCommand.GrantPetAsync(dataDir, name, design, TestContext.Current.CancellationToken).GetAwaiter().GetResult();

    /// <summary>
    /// Looked up afresh at each call, since loading the scene again makes another controller. The
    /// result is null while no showroom is loaded.
    /// </summary>
    private static Controller Showroom(GameSession session) => session.World.FindObjectOfType<Controller>()!;

    /// <summary>
    /// listIDDog and listDog run in parallel, one holding the design and the other its model at the
    /// same index. A design that is not listed gives index -1, and the access throws.
    /// </summary>
    private static Kobu.Engine.Animation.Animator ModelOf(Controller c, int design) => c.listDog[c.listIDDog.IndexOf(design)];

    /// <summary>
    /// Reads the visible state of the current page as one tuple, so whole steps can be compared at
    /// once.
    /// </summary>
    private static (int Page, bool Back, bool Next, bool Select) Page(Controller c) =>
        (c.idDog, c.btnBack!.SceneObject.ActiveInHierarchy, c.btnNext!.SceneObject.ActiveInHierarchy, c.btnSelect!.Interactable);

    /// <summary>
    /// The poses whose button cannot be pressed. The tests expect exactly one, the pose in force.
    /// </summary>
    private static List<UiButton?> DisabledPoses(Controller c) =>
        new[] { c.btnAtk, c.btnRun, c.btnDrunk, c.btnSit, c.btnExcited, c.btnIdle }.Where(b => !b!.Interactable).ToList();

    /// <summary>Signs in through the login screen, waits for the roster, then opens the showroom from the menu.</summary>
    private List<(int Design, string Token)> SignInAndOpenShowroom(GameSession session, string name, int pets)
    {
        session.LoadScene(LoginSceneBuilder.BuildIndex);
        var login = session.Login()!;
        session.TypeInto(login.userName!, name);
        session.TypeInto(login.passWord!, Password);
        session.Click(login.btn_Login!);
        // Sign-in is finished when the roster has the expected size, a pet is chosen, the menu is
        // there and loading is over. A wrong count for pets therefore ends in a timeout here and
        // not in a later assertion.
        var signedIn = session.RunUntil(() => GlobalVar.listPetBuy.Count == pets && GlobalVar.petChosen is not null && session.Menu() is not null && !session.LoadingShowing());
        // A plain timeout would say little, so the message tells how far sign-in got, along with
        // the notice and the end of the log.
        Assert.True(
            signedIn,
            $"after sign-in: roster {GlobalVar.listPetBuy.Count}, chosen {GlobalVar.petChosen?.design_id ?? "none"}, menu {session.Menu() is not null}, loading {session.LoadingShowing()}, "
            + $"notice '{session.Login()?.InlineNotice()}'; log:\n{LogTail(session)}");
        session.Settle();
        session.Click(UICOntroller.Instance!.btnShowKobu!);
        // The controller exists before it shows a pet, so the wait is for its model. An empty
        // roster would never get past this, and the test for that case loads the scene itself.
        var opened = session.RunUntil(() => session.World.FindObjectOfType<Controller>()?.dog is not null);
        Assert.True(
            opened,
            $"showroom: scene {session.World.Scenes.ActiveSceneIndex}, controller {session.World.FindObjectOfType<Controller>() is not null}, roster {GlobalVar.listPetBuy.Count}, "
            + $"loading {session.LoadingShowing()}, notice '{session.NoticeText()}'; log:\n{LogTail(session)}");
        // The roster is read from the server and not from the game's statics, which gives the
        // tests something independent to compare with.
        return Roster(name);
    }

    private static string LogTail(GameSession session) =>
        string.Join("\n", session.Log.Entries.TakeLast(12).Select(e => e.Level + " " + e.Message));

    /// <summary>
    /// Reads the player's pets in the server's order. batch_id arrives as text and is parsed into
    /// the design number, which is also the number PetModels uses.
    /// </summary>
    private List<(int Design, string Token)> Roster(string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/" + EndPoints.getAllPets);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AccessToken(name));
        using var answer = Http.Send(request);
        using var doc = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return doc.RootElement.GetProperty("data").EnumerateArray()
            .Select(p => (int.Parse(p.GetProperty("batch_id").GetString()!, System.Globalization.CultureInfo.InvariantCulture), p.GetProperty("token_id").GetString()!))
            .ToList();
    }

    /// <summary>
    /// The default pet is known by its id while the tests compare tokens. Tokens and ids are read
    /// in two requests and paired by position, so the roster must not change in between. Single
    /// throws if no pet, or more than one, has the id.
    /// </summary>
    private string DefaultPetToken(string name)
    {
        var chosenId = Get(name, EndPoints.getPetDefault).GetProperty("id").GetString();
        return Roster(name).Select(p => p.Token).Zip(RosterIds(name)).Single(p => p.Second == chosenId).First;
    }

    private List<string> RosterIds(string name) =>
        Get(name, EndPoints.getAllPets).EnumerateArray().Select(p => p.GetProperty("id").GetString()!).ToList();

    /// <summary>
    /// Fetches an endpoint as the player and returns its "data" element. The clone is needed
    /// because the parsed document is disposed on return, and the element could not be read after
    /// that.
    /// </summary>
    private JsonElement Get(string name, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/" + path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AccessToken(name));
        using var answer = Http.Send(request);
        using var doc = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return doc.RootElement.GetProperty("data").Clone();
    }

    /// <summary>
    /// Signs in over HTTP for each call and does not reuse a token, so it works for a player
    /// whether or not the game has signed in. The accounts must have been made with the shared
    /// Password.
    /// </summary>
    private string AccessToken(string name)
    {
        using var answer = Http.PostAsJsonAsync(_server.BaseUrl + "/" + EndPoints.loginPlayer, new { username = name, password = Password }).GetAwaiter().GetResult();
        using var doc = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return doc.RootElement.GetProperty("data").GetProperty("access_token").GetString()!;
    }
}
