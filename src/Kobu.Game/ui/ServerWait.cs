namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;

/// <summary>Awaits on the splash screen the game server's start, then goes on to the first real scene.</summary>
public sealed class ServerWait : Behaviour
{
    /// <summary>The server's start; a fault is shown on the splash and the game goes no further.</summary>
    public Task serverStart = Task.CompletedTask;

    /// <summary>What follows once the server is up (the login scene, or a song that plays itself).</summary>
    public Action<World>? next;

    public UiText? status;

    protected override void Start() => _ = AwaitServerAsync();

    private async Task AwaitServerAsync()
    {
        string? problem = null;
        try
        {
            // Resumes on the frame loop's thread, inside a frame.
            await serverStart.ConfigureAwait(true);
        }
        catch (Exception ex)
        {
            problem = ex.GetBaseException().Message;
        }
        if (IsDestroyed)
        {
            return;
        }
        if (problem is not null)
        {
            if (status is not null)
            {
                status.Text = Texts.Format("splash.serverFailed", ("problem", problem));
            }
            return;
        }
        next?.Invoke(World);
    }
}
