/*
 * Names the curves that Easing.Evaluate computes; OutQuad, as 0, is the enum's default.
 */
namespace Kobu.Engine.Tweening;

public enum Ease
{
    OutQuad = 0,
    Linear = 1,
    InQuad = 2,
    InOutQuad = 3,
    OutBack = 4,
    OutCubic = 5,
}
