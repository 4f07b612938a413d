namespace Kobu.Game.Hosting;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>Waits on the splash screen for the game server to come up, then goes on to the first real scene.</summary>
public sealed class ServerWait : Behaviour
{
    public static Task<string?>? Pending;
    public static Action<World>? Next;

    public UiText? status;

    protected override void Update()
    {
        var pending = Pending;
        if (pending is null || !pending.IsCompleted)
        {
            return;
        }
        var problem = pending.IsCompletedSuccessfully ? pending.Result : pending.Exception?.GetBaseException().Message;
        if (problem is not null)
        {
            if (status is not null)
            {
                status.Text = "The game server could not start:\n" + problem;
            }
            Pending = null;
            return;
        }
        Pending = null;
        Next?.Invoke(World);
    }
}
