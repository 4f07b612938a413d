namespace Kobu.Engine.Desktop;

using System.Collections.Concurrent;

/// <summary>
/// Commands read from standard input on a worker thread, one a line, taken by the loop between
/// frames: "screenshot PATH" writes the next frame to a PNG and answers "screenshot-written PATH"
/// (or "screenshot-failed PATH"); "quit" closes the window.
/// </summary>
internal sealed class ControlChannel
{
    private readonly ConcurrentQueue<string> _commands = new();

    public static ControlChannel Start(TextReader input)
    {
        var channel = new ControlChannel();
        var reader = new Thread(() => channel.Read(input)) { IsBackground = true, Name = "Kobu control" };
        reader.Start();
        return channel;
    }

    public bool TryTake(out string command) => _commands.TryDequeue(out command!);

    private void Read(TextReader input)
    {
        try
        {
            for (var line = input.ReadLine(); line is not null; line = input.ReadLine())
            {
                if (line.Trim().Length > 0)
                {
                    _commands.Enqueue(line.Trim());
                }
            }
        }
        catch (IOException)
        {
            // Standard input closed under us: no more commands.
        }
    }
}
