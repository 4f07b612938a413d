namespace Kobu.Server.Data;

internal enum OpenResult
{
    Opened,
    NoSuchPet,
    TooManyOpen,
}
