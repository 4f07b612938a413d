namespace Kobu.Game.Tests.Songs;

using System.Runtime.CompilerServices;
using Kobu.Engine.Audio;
using Kobu.Game.Gameplay;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

/// <summary>A decoded song is tens of megabytes: nothing may keep it once its run's scene is gone.</summary>
public class MusicMemoryTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public MusicMemoryTests(ServerFixture server) => _server = server;

    [Theory]
    [InlineData(LoginSceneBuilder.BuildIndex)]
    [InlineData(GameSceneBuilder.BuildIndex)]
    public void ARunsMusicIsReleasedWhenItsSceneEnds(int next)
    {
        using var session = GameSession.WithShortMusic(_server.BaseUrl);
        session.NewSignedInPlayer();
        GameScene.TrimSong(0, 4);

        var music = PlayOneRun(session);
        // Leaving the run's scene is when the window gives freed memory back, so the music must be garbage by then.
        var released = new List<(int Left, bool MusicHeld)>();
        session.World.Scenes.MemoryReleaseDue += left => released.Add((left, IsStillReachable(music)));
        session.LoadScene(next);
        session.Host.RunFrames(5);

        Assert.Equal([(GameSceneBuilder.BuildIndex, false)], released);
        Assert.False(IsStillReachable(music), "the decoded music of the finished run is still reachable");
    }

    // Apart, so no local of the test method holds the clip.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<AudioClip> PlayOneRun(GameSession session)
    {
        var scene = GameScene.Load(session);
        scene.SetUpRun(0);
        var clip = scene.Download._audio;
        Assert.NotNull(clip);
        scene.PressStart();
        Assert.Same(clip, scene.Game.audioSong!.Clip);
        Assert.True(scene.PlayToTheEnd());
        Assert.Equal(StateGame.Win, scene.Game.stateGame);
        return new WeakReference<AudioClip>(clip);
    }

    private static bool IsStillReachable(WeakReference<AudioClip> music)
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return music.TryGetTarget(out _);
    }
}
