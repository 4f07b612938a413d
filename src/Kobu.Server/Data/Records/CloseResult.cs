namespace Kobu.Server.Data.Records;

internal enum CloseResult
{
    Closed,
    NotFound,
    AlreadyClosed,
    WrongPet,

    /// <summary>Closed sooner after its opening than any served song lasts.</summary>
    TooSoon,

    /// <summary>Left open past the time open games live.</summary>
    Expired,

    /// <summary>Its replay has closed another game already.</summary>
    ReplayUsed,
}
