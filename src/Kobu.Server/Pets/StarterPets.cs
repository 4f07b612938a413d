namespace Kobu.Server.Pets;

using System.Globalization;
using System.Security.Cryptography;
using Kobu.Server.Data;

/// <summary>The one pet every new account starts with, of a design drawn at random.</summary>
internal sealed class StarterPets(PetOptions options)
{
    public NewPet Next()
    {
        var design = options.Designs[RandomNumberGenerator.GetInt32(options.Designs.Count)];
        var number = design.ToString(CultureInfo.InvariantCulture);
        return new NewPet(design, "Kobu", "Your first Kobu, ready to run.", $"pets/{number}.png", $"Kobu design {number}");
    }
}
