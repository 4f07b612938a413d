namespace Kobu.Game.Hosting;

using System.Globalization;
using System.Security.Cryptography;
using Kobu.Engine.Hosting;
using Kobu.Engine.Json;
using Kobu.Engine.Net;
using Kobu.Game.Gameplay;
using Kobu.Game.Net;
using Kobu.Game.Scenes;

/// <summary>
/// Plays one song without a window on a virtual clock, as fast as the machine allows: a fresh local
/// player signs in, the run is set up, played (by the autoplay bot when asked) and reported.
/// </summary>
public static class HeadlessPlay
{
    public static int Run(GameOptions options, TextWriter output)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = options.DataDir });
        GameBoot.Install(host.World);
        var catalogue = SongData.Instance;
        if (options.Song < 0 || options.Song >= catalogue.songInfos.Count)
        {
            output.WriteLine(catalogue.songInfos.Count == 0
                ? "There are no songs in the catalogue."
                : $"Song {options.Song} is not in the catalogue: there are {catalogue.songInfos.Count} songs (0 to {catalogue.songInfos.Count - 1}).");
            return 2;
        }

        var player = "bot_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
        var password = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));
        if (!SignIn(host, player, password, output))
        {
            return 1;
        }
        output.WriteLine($"player: {player}");

        host.LoadScene(GameSceneBuilder.BuildIndex);
        host.RunFrames(2);
        var game = GameController.Instance!;
        var map = game.mapController!;
        var download = game.downloadSong!;
        game.LoadData(options.Song);
        if (!host.RunUntil(() => map.curSong is not null && (download._audio is not null || download.AudioError is not null), maxVirtualSeconds: 600, maxRealSeconds: 120))
        {
            output.WriteLine("result: error the run could not be set up (no pet or no answer from the server)");
            return 1;
        }
        var song = map.curSong!;
        output.WriteLine($"song: {options.Song} \"{song.songName}\" by {song.author}, {song.listPosSpawnNote.Count} notes{(download.AudioError is null ? "" : " (no music: " + download.AudioError + ")")}");

        if (options.AutoPlay)
        {
            map.SceneObject.AddComponent<AutoPlayer>(a =>
            {
                a.mapController = map;
                a.character = game.character;
                a.gameController = game;
            });
        }
        host.RunUntil(() => UICOntroller.Instance?.panelStart is { } p && p.SceneObject.ActiveSelf, maxVirtualSeconds: 30);
        var start = (StartPanel)UICOntroller.Instance!.panelStart!;
        host.RunUntil(() => start.Ready, maxVirtualSeconds: 30);
        start.Begin();
        var length = GameTuning.BeatTimeOf(song.listPosSpawnNote.Count > 0 ? song.listPosSpawnNote[^1] : 0f);
        if (!host.RunUntil(() => game.stateGame is StateGame.Win or StateGame.Loss, maxVirtualSeconds: length + 120, maxRealSeconds: 300))
        {
            output.WriteLine("result: error the run did not end");
            return 1;
        }
        // The result goes to the server; wait for its answer before leaving.
        host.RunUntil(() => host.Log.Entries.Any(e => e.Message.StartsWith("Game Complete", StringComparison.Ordinal)), maxVirtualSeconds: 60, maxRealSeconds: 30);
        var character = game.character!;
        var outcome = game.stateGame == StateGame.Win ? "won" : "lost";
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "result: {0} lives={1} score={2} notes={3}", outcome, character.numLife, character.score, song.listPosSpawnNote.Count));
        return 0;
    }

    private static bool SignIn(HeadlessHost host, string player, string password, TextWriter output)
    {
        var body = JsonRecord.Write(new LoginRequest { username = player, password = password });
        var created = Post(host, EndPoints.createAccount, body);
        if (created is not { ResponseCode: 200 })
        {
            output.WriteLine($"result: error the account could not be created ({Describe(created)})");
            return false;
        }
        var login = Post(host, EndPoints.loginPlayer, body);
        if (login is not { ResponseCode: 200 })
        {
            output.WriteLine($"result: error the sign-in failed ({Describe(login)})");
            return false;
        }
        GlobalVar.LoginInfo(MyUtilities.GetData<LoginInfo>(login.DownloadedText));
        return GlobalVar.authorizationInfo is not null;
    }

    private static WebRequest? Post(HeadlessHost host, string path, string body)
    {
        var request = new WebRequest(ServerConfig.Trim(ServerConfig.LocalUrl) + "/" + path, "POST");
        request.SetUploadText(body);
        request.SetRequestHeader("Content-Type", "application/json");
        var sending = request.SendAsync();
        return host.RunUntil(() => sending.IsCompleted, maxVirtualSeconds: 60, maxRealSeconds: 30) ? request : null;
    }

    private static string Describe(WebRequest? r) => r is null ? "no answer" : r.Error ?? ("HTTP " + r.ResponseCode.ToString(CultureInfo.InvariantCulture));
}
