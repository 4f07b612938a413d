namespace Kobu.Game.Gameplay;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Scenes;

/// <summary>
/// Hides a feedback label (Perfect, Good, Miss) once its pop animation has played out; with reduced
/// motion the label shows at its own size for the pop's time, without springing in and out.
/// </summary>
public sealed class HitLabel : Behaviour
{
    public Animator? anim;

    protected override void LateUpdate()
    {
        // The pop plays once and rests in another state; the label hides once it has left the pop.
        if (anim is not null && (anim.CurrentState != CharacterController.LabelState || anim.IsStateFinished))
        {
            SceneObject.SetActive(false);
            return;
        }
        if (anim is not null && World.ReducedMotion)
        {
            Transform.LocalScale = Vector3.One;
        }
    }
}
