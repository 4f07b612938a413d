namespace Kobu.Engine.Audio;

/// <summary>
/// Audio data that could not be turned into a clip. <see cref="Exception.Message"/> is written for
/// a player; <see cref="Reason"/> and the inner exception say what went wrong for the log.
/// </summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException(string clipName, string reason, Exception? inner = null)
        : base($"The audio \"{clipName}\" could not be decoded.", inner)
    {
        ClipName = clipName;
        Reason = reason;
    }

    public string ClipName { get; }

    public string Reason { get; }

    public override string ToString() => $"{Message} {Reason}{(InnerException is null ? "" : $" ({InnerException.GetType().Name}: {InnerException.Message})")}";
}
