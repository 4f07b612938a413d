namespace Kobu.Server.Data;

internal enum CloseResult
{
    Closed,
    NotFound,
    AlreadyClosed,
    WrongPet,
}
