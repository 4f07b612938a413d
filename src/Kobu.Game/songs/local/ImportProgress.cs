namespace Kobu.Game.Songs.Local;

/// <summary>How far an import has come: the stage a player reads and the share of the whole work done, 0 to 1.</summary>
public readonly record struct ImportProgress(string Stage, double Fraction);
