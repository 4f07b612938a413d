/*
 * Separates a started game from the two refusals OpenGameAsync can give.
 */
namespace Kobu.Server.Data.Records;

internal enum OpenResult
{
    Opened,
    NoSuchPet,
    TooManyOpen,
}
