namespace Kobu.Rules;

/// <summary>One dash asked for, at a time on the run's clock (seconds since play began, paused time not counted).</summary>
public readonly record struct RunInput(double Time, bool Left);
