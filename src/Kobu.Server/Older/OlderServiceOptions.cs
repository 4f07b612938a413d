namespace Kobu.Server.Older;

/// <summary>Configuration section "OlderService".</summary>
internal sealed class OlderServiceOptions
{
    public const string Section = "OlderService";
    public const string ApiKeySetting = Section + ":" + nameof(ApiKey);
    public const int MaxScore = 10_000_000;

    /// <summary>The key every record call must carry as "x-api-key"; when unset, one made at first start is kept in the data folder.</summary>
    public string? ApiKey { get; set; }
}
