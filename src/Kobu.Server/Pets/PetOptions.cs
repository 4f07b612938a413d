namespace Kobu.Server.Pets;

using System.Globalization;

/// <summary>Configuration "Pets:Designs": the design numbers a starter pet is drawn from.</summary>
internal sealed class PetOptions
{
    public const string Section = "Pets";
    public const string DesignsKey = Section + ":" + nameof(Designs);

    public const int MaxDesign = 1_000_000;

    public static readonly IReadOnlyList<int> DefaultDesigns = [1, 2, 3, 4, 5, 6];

    /// <summary>As a list (Pets:Designs:0, ...) or as one comma-separated text; empty means the defaults.</summary>
    public List<string> Designs { get; set; } = [];

    public IReadOnlyList<int> DesignIds => Designs.Count == 0 ? DefaultDesigns : [.. Designs.Select(Parse)];

    public bool AreValid => Designs.All(text => TryParse(text, out _));

    /// <summary>The binder reads the list form only; the one-text form is split here.</summary>
    public void AddCommaForm(string? text)
    {
        if (Designs.Count == 0 && !string.IsNullOrWhiteSpace(text))
        {
            Designs.AddRange(text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        }
    }

    private static int Parse(string text) => TryParse(text, out var design) ? design : throw new FormatException(text);

    private static bool TryParse(string? text, out int design) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out design) && design is > 0 and <= MaxDesign;
}
