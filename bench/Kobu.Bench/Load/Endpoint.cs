namespace Kobu.Bench.Load;

internal enum Endpoint
{
    CreateAccount,
    SignIn,
    DefaultPet,
    OpenGame,
    CloseGame,
    Claimable,
    Scoreboard,
    Health,
}
