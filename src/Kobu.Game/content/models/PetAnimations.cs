namespace Kobu.Game.Content.Models;

using Kobu.Engine.Animation;

/// <summary>
/// The state machine of a pet design: the six states, an any-state transition on each state's
/// name, Idle first, and the one-shot Attack that settles back into Idle.
/// </summary>
internal static class PetAnimations
{
    public const float IdleSeconds = 2.4f;
    public const float AttackSeconds = 0.7f;
    public const float DrunkSeconds = 2.4f;
    public const float SitSeconds = 2.2f;
    public const float ExcitedSeconds = 0.55f;
    public const float CrossFadeSeconds = 0.2f;

    public static AnimatorController Create(DogDesign d)
    {
        var c = new AnimatorController("Pet" + d.Name)
        {
            CrossFadeDuration = CrossFadeSeconds,
        };
        c.AddState(PetStates.Idle, IdleSeconds)
            .AddState(PetStates.Run, d.StrideSeconds)
            .AddState(PetStates.Attack, AttackSeconds, loop: false)
            .AddState(PetStates.Drunk, DrunkSeconds)
            .AddState(PetStates.Sit, SitSeconds)
            .AddState(PetStates.Excited, ExcitedSeconds);
        c.DefaultState = PetStates.Idle;
        c.SetExitTransition(PetStates.Attack, PetStates.Idle);
        foreach (var state in PetStates.All)
        {
            // Only a new attack restarts its own state; the looping ones carry on when asked again.
            c.AddAnyStateTransition(state, state, canTransitionToSelf: state == PetStates.Attack);
        }
        return c;
    }
}
