namespace Kobu.Engine.Storage;

using Kobu.Engine.Diagnostics;

/// <summary>
/// Secret text values by key (the remembered password). They live in the desktop's secret service where
/// one answers, otherwise in an encrypted file in the data folder; never in the settings store, never in the log.
/// </summary>
public sealed class CredentialStore
{
    private readonly object _gate = new();
    private readonly string _dataFolder;
    private ICredentialBackend? _backend;
    private EncryptedFileBackend? _file;
    private readonly string? _secretTool;

    public CredentialStore(string dataFolder, CredentialBackend backend = CredentialBackend.Auto)
        : this(dataFolder, backend, backend == CredentialBackend.EncryptedFile ? null : SecretToolBackend.FindOnPath())
    {
    }

    /// <param name="secretTool">The secret-tool executable to use; tests pass a stand-in.</param>
    internal CredentialStore(string dataFolder, CredentialBackend backend, string? secretTool)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _dataFolder = Path.GetFullPath(dataFolder);
        Requested = backend;
        _secretTool = secretTool;
    }

    public CredentialBackend Requested { get; }

    /// <summary>The backend that serves the values now: <see cref="CredentialBackend.SecretService"/> or <see cref="CredentialBackend.EncryptedFile"/>.</summary>
    public CredentialBackend Active
    {
        get
        {
            lock (_gate)
            {
                return Backend() is SecretToolBackend ? CredentialBackend.SecretService : CredentialBackend.EncryptedFile;
            }
        }
    }

    public string Get(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Use(b => b.TryGet(key, out var value) ? value : defaultValue);
        }
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return Use(b => b.TryGet(key, out _));
        }
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            Use(b =>
            {
                b.Set(key, value);
                return true;
            });
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Use(b =>
            {
                b.Delete(key);
                return true;
            });
        }
    }

    // A secret service that stops answering hands over to the encrypted file for the rest of the run.
    private T Use<T>(Func<ICredentialBackend, T> action)
    {
        var backend = Backend();
        try
        {
            return action(backend);
        }
        catch (CredentialBackendException e) when (backend is SecretToolBackend)
        {
            var file = File();
            _backend = file;
            Debug.LogWarning($"The desktop secret service did not answer ({e.Message}); keeping credentials in {file.DataPath} instead.");
            return action(file);
        }
    }

    private ICredentialBackend Backend()
    {
        if (_backend is not null)
        {
            return _backend;
        }
        _backend = Requested switch
        {
            CredentialBackend.EncryptedFile => File(),
            CredentialBackend.SecretService when _secretTool is not null => new SecretToolBackend(_secretTool, _dataFolder),
            CredentialBackend.Auto when _secretTool is not null && SecretToolBackend.SessionBusAvailable() => new SecretToolBackend(_secretTool, _dataFolder),
            _ => null,
        };
        if (_backend is null)
        {
            var file = File();
            if (Requested == CredentialBackend.SecretService)
            {
                Debug.LogWarning($"secret-tool was not found; keeping credentials in {file.DataPath} instead.");
            }
            _backend = file;
        }
        return _backend;
    }

    private EncryptedFileBackend File() => _file ??= new EncryptedFileBackend(_dataFolder);
}
