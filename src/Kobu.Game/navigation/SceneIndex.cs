namespace Kobu.Game.Navigation;

/// <summary>
/// The scenes' build indexes, in one place that names no scene builder: a behaviour that changes scene loads one
/// of these, and the boot registers each builder under its own. A source test keeps behaviours off the builders.
/// </summary>
public static class SceneIndex
{
    public const int Login = 0;
    public const int Game = 1;
    public const int Showroom = 2;
    public const int Splash = 3;
    public const int Record = 4;
    public const int OlderLogin = 5;
}
