namespace Kobu.Server.Pets;

using System.Globalization;

/// <summary>Configuration "Pets:Designs": the design numbers a starter pet is drawn from.</summary>
internal sealed class PetOptions
{
    public const string Section = "Pets";

    public static readonly IReadOnlyList<int> DefaultDesigns = [1, 2, 3, 4, 5, 6];

    public required IReadOnlyList<int> Designs { get; init; }

    /// <summary>Takes the designs as a list (Pets:Designs:0, ...) or as one comma-separated text.</summary>
    public static PetOptions From(IConfiguration configuration)
    {
        var section = configuration.GetSection(Section).GetSection(nameof(Designs));
        var texts = section.GetChildren().Select(child => child.Value).ToList();
        if (texts.Count == 0 && !string.IsNullOrWhiteSpace(section.Value))
        {
            texts = [.. section.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)];
        }

        if (texts.Count == 0)
        {
            return new PetOptions { Designs = DefaultDesigns };
        }

        var designs = texts
            .Select(text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var design) && design > 0
                ? design
                : throw new InvalidOperationException($"{Section}:{nameof(Designs)} holds \"{text}\", which is not a design number above 0."))
            .ToList();
        return new PetOptions { Designs = designs };
    }
}
