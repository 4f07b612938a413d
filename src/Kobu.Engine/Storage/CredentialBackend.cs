namespace Kobu.Engine.Storage;

/// <summary>Where a <see cref="CredentialStore"/> keeps its values.</summary>
public enum CredentialBackend
{
    /// <summary>The desktop's secret service when it is reachable, otherwise the encrypted file.</summary>
    Auto,

    /// <summary>The desktop's secret service through secret-tool; the encrypted file if that fails.</summary>
    SecretService,

    /// <summary>An AES-GCM encrypted file in the data folder, its key in a file only the user can read.</summary>
    EncryptedFile,
}
