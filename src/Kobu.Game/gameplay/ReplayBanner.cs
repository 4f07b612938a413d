/*
 * Start hides both texts and subscribes to the controller's events, and OnDestroy unsubscribes. In
 * between, PlayStarted sets whether the caption shows, and ReplayDash puts up a mark with a
 * deadline that Update checks to take it down.
 */
namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;

/// <summary>While a replay is shown: says so, and shows each of its dashes as it happens.</summary>
public sealed class ReplayBanner : Behaviour
{
    public static string Caption => Texts.Get("replay.caption");
    public static string LeftDash => Texts.Get("replay.left");
    public static string RightDash => Texts.Get("replay.right");

    /// <summary>How long a dash's mark stays up, in seconds of play.</summary>
    public const float MarkSeconds = 0.25f;

    public GameController? gameController;
    public UiText? caption;
    public UiText? dash;

    /// <summary>
    /// Kept so OnDestroy removes the same delegates Start added; if Start never ran they are null,
    /// and removing null does nothing.
    /// </summary>
    private Action<bool>? _onDash;
    private Action? _onStart;
    private double _markUntil;

    protected override void Start()
    {
        if (gameController is null)
        {
            return;
        }
        gameController.ReplayDash += _onDash ??= ShowDash;
        gameController.PlayStarted += _onStart ??= ShowCaption;
        caption?.SceneObject.SetActive(false);
        dash?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (gameController is not null)
        {
            gameController.ReplayDash -= _onDash;
            gameController.PlayStarted -= _onStart;
        }
    }

    protected override void Update()
    {
        // Checking ActiveSelf first means an expired mark is hidden once, not on every update.
        if (dash is not null && dash.SceneObject.ActiveSelf && World.Time.Time >= _markUntil)
        {
            dash.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Comparing with true turns a missing controller into false, so the caption stays hidden.
    /// </summary>
    private void ShowCaption() => caption?.SceneObject.SetActive(gameController?.IsReplaying == true);

    private void ShowDash(bool left)
    {
        if (dash is null)
        {
            return;
        }
        dash.Text = left ? LeftDash : RightDash;
        dash.HorizontalAlign = left ? UiHorizontalAlign.Left : UiHorizontalAlign.Right;
        dash.SceneObject.SetActive(true);
        // A dash during a mark replaces it and restarts the time: dashes at 10.0 and 10.1 keep a
        // mark up until 10.35.
        _markUntil = World.Time.Time + MarkSeconds;
    }
}
