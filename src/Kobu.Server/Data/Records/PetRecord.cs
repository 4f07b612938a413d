/*
 * Carries one pet row; Dapper fills it by matching the PetColumns aliases to property names, so
 * rename both together.
 */
namespace Kobu.Server.Data.Records;

internal sealed class PetRecord
{
    public long Id { get; init; }
    public long TokenId { get; init; }
    public long DesignId { get; init; }
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public string Image { get; init; } = "";
    public string DesignName { get; init; } = "";
}
