namespace Kobu.Rules;

/// <summary>
/// Collecting dashes by how close they came to their note's arrival (within 35 ms, within 80 ms, beyond),
/// and how many came before it and after it.
/// </summary>
public readonly record struct TimingBreakdown(int Tight, int Near, int Beyond, int Early, int Late);
