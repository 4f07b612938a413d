namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Scenes;

/// <summary>
/// The pop of the Perfect, Good and Miss labels: played by name, the label springs up past its
/// size, settles, and shrinks away, ending hidden; until played it stays hidden. It moves only the
/// label's scale, so it suits a HUD widget as well as a label in the world.
/// </summary>
public static class HitLabelAnimation
{
    /// <summary>The state the runner plays on a label.</summary>
    public const string State = "perfectAnim";

    /// <summary>The resting state: the label shrunk to nothing.</summary>
    public const string HiddenState = "Hidden";

    public const float Seconds = 0.8f;

    private static readonly Vector3 Gone = new(0.001f);

    private static readonly AnimatorController Controller = NewController();

    /// <summary>Rigs a label object and returns its animator (the runner's label field).</summary>
    public static Animator AddTo(SceneObject label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var animator = label.AddComponent<Animator>();
        animator.Controller = Controller;
        var part = label.AddComponent<AnimatedPart>();
        part.Key(HiddenState, 0f, scale: Gone);
        part.Key(State, 0f, scale: new Vector3(0.3f));
        part.Key(State, 0.18f, scale: new Vector3(1.3f));
        part.Key(State, 0.32f, scale: Vector3.One);
        part.Key(State, 0.75f, scale: Vector3.One);
        part.Key(State, 1f, scale: Gone);
        return animator;
    }

    private static AnimatorController NewController()
    {
        var c = new AnimatorController("HitLabel") { CrossFadeDuration = 0f };
        c.AddState(HiddenState, 1f).AddState(State, Seconds, loop: false);
        c.DefaultState = HiddenState;
        c.SetExitTransition(State, HiddenState);
        return c;
    }
}
