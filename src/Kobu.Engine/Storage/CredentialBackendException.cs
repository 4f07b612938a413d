namespace Kobu.Engine.Storage;

/// <summary>A credential backend could not do what was asked; the message never holds a secret.</summary>
internal sealed class CredentialBackendException(string message) : Exception(message);
