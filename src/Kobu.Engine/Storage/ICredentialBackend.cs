namespace Kobu.Engine.Storage;

/// <summary>One place credentials can live. A backend that stops answering throws <see cref="CredentialBackendException"/>.</summary>
internal interface ICredentialBackend
{
    bool TryGet(string key, out string value);

    void Set(string key, string value);

    void Delete(string key);
}
