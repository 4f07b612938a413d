namespace Kobu.Game.Gameplay;

using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Settings;

/// <summary>
/// Over the guided run: says what it is, shows which key or half of the screen dashes to which lane (with the
/// keys bound now) until the player has dashed both ways, and offers Skip. Its card has no replay to watch.
/// </summary>
public sealed class GuidedHints : Behaviour
{
    public GameController? gameController;

    /// <summary>The whole overlay: banner, hints and Skip.</summary>
    public SceneObject? overlay;

    /// <summary>The two hints and the line between the screen's halves.</summary>
    public SceneObject? hints;
    public UiText? leftHint;
    public UiText? rightHint;
    public UiImage? leftBack;
    public UiImage? rightBack;
    public Color openColor = Color.White;
    public Color doneColor = Color.White;
    public UiButton? btnSkip;
    public List<UiButton> watchButtons = new();

    private Action? _onSetUp;
    private Action<bool>? _onDash;
    private Action<StateGame>? _onEnd;
    private string _leftKey = "";
    private string _rightKey = "";

    public bool DashedLeft { get; private set; }

    public bool DashedRight { get; private set; }

    /// <summary>Whether the lane hints show now.</summary>
    public bool HintsShown => hints is { ActiveInHierarchy: true };

    protected override void Start()
    {
        btnSkip?.AddListener(() => gameController?.SkipGuidedRun());
        overlay?.SetActive(false);
        if (gameController is null)
        {
            return;
        }
        gameController.RunSetUp += _onSetUp ??= OnSetUp;
        gameController.Dashed += _onDash ??= OnDash;
        gameController.RunEnded += _onEnd ??= OnEnd;
    }

    protected override void OnDestroy()
    {
        if (gameController is not null)
        {
            gameController.RunSetUp -= _onSetUp;
            gameController.Dashed -= _onDash;
            gameController.RunEnded -= _onEnd;
        }
    }

    private void OnSetUp()
    {
        if (gameController is not { IsGuided: true })
        {
            return;
        }
        DashedLeft = false;
        DashedRight = false;
        // The keys bound now: the player may have changed them in Settings.
        _leftKey = PlayerSettings.KeyName(PlayerSettings.KeyFor(KeyAction.Left));
        _rightKey = PlayerSettings.KeyName(PlayerSettings.KeyFor(KeyAction.Right));
        overlay?.SetActive(true);
        hints?.SetActive(true);
        ShowSides();
    }

    private void OnDash(bool left)
    {
        if (gameController is not { IsGuided: true } || !HintsShown)
        {
            return;
        }
        DashedLeft |= left;
        DashedRight |= !left;
        if (DashedLeft && DashedRight)
        {
            hints?.SetActive(false);
            return;
        }
        ShowSides();
    }

    private void OnEnd(StateGame state)
    {
        if (gameController is not { IsGuided: true })
        {
            return;
        }
        overlay?.SetActive(false);
        foreach (var watch in watchButtons)
        {
            watch.SceneObject.SetActive(false);
        }
    }

    private void ShowSides()
    {
        leftHint?.Text = DashedLeft ? Texts.Format("guided.leftDone", ("key", _leftKey)) : Texts.Format("guided.left", ("key", _leftKey));
        rightHint?.Text = DashedRight ? Texts.Format("guided.rightDone", ("key", _rightKey)) : Texts.Format("guided.right", ("key", _rightKey));
        leftBack?.Color = DashedLeft ? doneColor : openColor;
        rightBack?.Color = DashedRight ? doneColor : openColor;
    }
}
