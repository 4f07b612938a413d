namespace Kobu.Game.Songs.Preview;

using Kobu.Engine.Audio;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Loop;

/// <summary>
/// Reads preview excerpts off the main thread, one song at a time however fast rows are swept, and keeps
/// the last few it read so a row chosen again plays at once. A file that cannot be read is not tried again.
/// </summary>
public sealed class ExcerptReader
{
    private const int KeptExcerpts = 4;

    // Newest last.
    private readonly List<(string Key, PreviewExcerpt Excerpt)> _kept = new();
    private readonly HashSet<string> _unreadable = new();
    private string? _wantedPath;
    private string? _loadingKey;
    private Task<PreviewExcerpt>? _loading;

    /// <summary>The song whose excerpt is wanted now, or null.</summary>
    public string? Wanted { get; private set; }

    /// <summary>Asks for a song's excerpt: it at once when kept, else null while it is read (or when its file is unreadable).</summary>
    public PreviewExcerpt? Want(string key, string path)
    {
        if (_unreadable.Contains(key))
        {
            Forget();
            return null;
        }
        Wanted = key;
        _wantedPath = path;
        if (Kept(key) is { } excerpt)
        {
            return excerpt;
        }
        ReadNext();
        return null;
    }

    /// <summary>Nothing is wanted any more; a read on its way still finishes and is kept.</summary>
    public void Forget()
    {
        Wanted = null;
        _wantedPath = null;
    }

    /// <summary>Once a frame: the wanted excerpt when its read has just finished, else null.</summary>
    public PreviewExcerpt? Poll()
    {
        if (_loading is not { IsCompleted: true } loaded)
        {
            return null;
        }
        var key = _loadingKey!;
        _loading = null;
        _loadingKey = null;
        PreviewExcerpt? ready = null;
        if (loaded.IsCompletedSuccessfully)
        {
            Keep(key, loaded.Result);
            ready = key == Wanted ? loaded.Result : null;
        }
        else
        {
            _unreadable.Add(key);
            Debug.LogWarning($"The music for a preview could not be read ({loaded.Exception?.GetBaseException().Message}); its row plays nothing.");
        }
        if (ready is null && Wanted is { } wanted && Kept(wanted) is null)
        {
            ReadNext();
        }
        return ready;
    }

    /// <summary>Lets the kept excerpts go (a few megabytes each).</summary>
    public void Clear() => _kept.Clear();

    private void ReadNext()
    {
        if (_loading is not null || Wanted is not { } key || _wantedPath is not { } path)
        {
            return;
        }
        _loadingKey = key;
        var name = Path.GetFileNameWithoutExtension(path);
        _loading = BackgroundWork.Track(Task.Run(() => PreviewExcerpt.Cut(AudioClip.Decode(File.ReadAllBytes(path), name))));
    }

    private PreviewExcerpt? Kept(string key)
    {
        for (var i = 0; i < _kept.Count; i++)
        {
            if (_kept[i].Key == key)
            {
                var hit = _kept[i];
                _kept.RemoveAt(i);
                _kept.Add(hit);
                return hit.Excerpt;
            }
        }
        return null;
    }

    private void Keep(string key, PreviewExcerpt excerpt)
    {
        _kept.RemoveAll(k => k.Key == key);
        _kept.Add((key, excerpt));
        if (_kept.Count > KeptExcerpts)
        {
            _kept.RemoveAt(0);
        }
    }
}
