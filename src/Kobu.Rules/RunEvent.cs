namespace Kobu.Rules;

/// <summary>A note resolved in a step: collected by the dash that met it, or missed past the runner.</summary>
public readonly record struct RunEvent(int Note, NoteOutcome Outcome, int Step);
