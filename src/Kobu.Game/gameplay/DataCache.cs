/*
 * Passes every value straight through to the settings store under a string key and keeps no copy,
 * so what one scene writes before a reload the next scene reads back.
 */
namespace Kobu.Game.Gameplay;

using System.Globalization;
using Kobu.Engine.Hosting;

/// <summary>The few values of play that outlive a scene and a launch, as named integers in the settings store.</summary>
public static class DataCache
{
    /// <summary>
    /// These strings are the stored keys themselves: after a change, values saved under the old key
    /// are no longer found.
    /// </summary>
    public static readonly string score = "SCOREDATA";
    public static readonly string song = "SONG";
    public static readonly string replay = "REPLAY";
    public static readonly string skindata = "SKINDATA";
    public static readonly string curSkindata = "CURRENTSKINDATA";

    public static int Score
    {
        get => Platform.Settings.GetInt(score);
        set => Platform.Settings.SetInt(score, value);
    }

    public static int CurSong
    {
        get => Platform.Settings.GetInt(song);
        set => Platform.Settings.SetInt(song, value);
    }

    /// <summary>
    /// 1 makes the next scene set up CurSong's run by itself: GameController.Replay sets it before
    /// reloading, and the delayed call in Start returns it to 0.
    /// </summary>
    public static int isReplay
    {
        get => Platform.Settings.GetInt(replay, 0);
        set => Platform.Settings.SetInt(replay, value);
    }

    public static int CurSkindata
    {
        get => Platform.Settings.GetInt(curSkindata);
        set => Platform.Settings.SetInt(curSkindata, value);
    }

    public static int GetStateSkin(int id) => Platform.Settings.GetInt(SkinKey(id));

    public static void SetStateSkin(int id, int state) => Platform.Settings.SetInt(SkinKey(id), state);

    /// <summary>
    /// Each skin has its own key: id 3 gives "SKINDATA3".
    /// </summary>
    private static string SkinKey(int id) => skindata + id.ToString(CultureInfo.InvariantCulture);
}
