namespace Kobu.Server.Operator;

/// <summary>Why a pet could not be granted, in one line for the operator.</summary>
internal sealed class PetGrantException(string message) : Exception(message);
