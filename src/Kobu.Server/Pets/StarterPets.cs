namespace Kobu.Server.Pets;

using System.Globalization;
using System.Security.Cryptography;
using Kobu.Server.Data;
using Kobu.Server.Data.Records;
using Microsoft.Extensions.Options;

/// <summary>The one pet every new account starts with, of a design drawn at random.</summary>
internal sealed class StarterPets(IOptions<PetOptions> options)
{
    private readonly IReadOnlyList<int> _designs = options.Value.DesignIds;

    public NewPet Next()
    {
        var design = _designs[RandomNumberGenerator.GetInt32(_designs.Count)];
        var number = design.ToString(CultureInfo.InvariantCulture);
        return new NewPet(design, "Kobu", "Your first Kobu, ready to run.", $"pets/{number}.png", $"Kobu design {number}");
    }
}
