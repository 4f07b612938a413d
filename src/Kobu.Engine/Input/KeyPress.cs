namespace Kobu.Engine.Input;

/// <summary>A key going down, with the modifier keys held as it did.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers);
