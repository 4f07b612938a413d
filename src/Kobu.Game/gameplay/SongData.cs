namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;

/// <summary>The song catalogue: every playable song in a fixed order, with its note positions.</summary>
public sealed class SongData
{
    public const string AssetName = "SongData";

    private static SongData? _instance;

    public List<SongInfo> songInfos = new();

    /// <summary>The process-wide catalogue, loaded from the packaged asset "SongData" on first use.</summary>
    public static SongData Instance
    {
        get
        {
            _instance ??= Resources.Load<SongData>(AssetName)
                ?? throw new InvalidOperationException($"The packaged song catalogue '{AssetName}' is missing.");
            return _instance;
        }
    }

    /// <summary>Forgets the held catalogue, so the next use loads it again (tests start fresh with it).</summary>
    public static void Reset() => _instance = null;
}
