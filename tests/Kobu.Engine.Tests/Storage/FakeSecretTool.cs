namespace Kobu.Engine.Tests.Storage;

using System.Text;

/// <summary>
/// A shell script that answers like secret-tool (store, lookup, clear), keeping secrets in files of its
/// own folder and logging every command line it is given, so tests can check that no secret is on one.
/// </summary>
// File modes and the stand-in shell script are Unix matters.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FakeSecretTool
{
    public FakeSecretTool(string folder)
    {
        Folder = Path.Combine(folder, "fake-secret-service");
        Directory.CreateDirectory(Folder);
        ExecutablePath = Path.Combine(Folder, "secret-tool");
        File.WriteAllText(ExecutablePath, $$"""
            #!/bin/sh
            dir='{{Folder}}'
            printf '%s\n' "$*" >> "$dir/argv.log"
            if [ -f "$dir/broken" ]; then echo "Cannot autolaunch D-Bus without X11 \$DISPLAY" >&2; exit 1; fi
            cmd="$1"; shift
            if [ "$cmd" = store ]; then shift; fi
            name=$(printf '%s|' "$@" | sha256sum | cut -c1-32)
            case "$cmd" in
              store) cat > "$dir/$name.secret" ;;
              lookup) if [ -f "$dir/$name.secret" ]; then cat "$dir/$name.secret"; else exit 1; fi ;;
              clear) rm -f "$dir/$name.secret" ;;
              *) echo "unknown command" >&2; exit 2 ;;
            esac
            """.Replace("\r\n", "\n"), new UTF8Encoding(false));
        File.SetUnixFileMode(ExecutablePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Folder { get; }

    public string ExecutablePath { get; }

    public string CommandLines => File.Exists(Path.Combine(Folder, "argv.log")) ? File.ReadAllText(Path.Combine(Folder, "argv.log")) : "";

    public int StoredSecrets => Directory.GetFiles(Folder, "*.secret").Length;

    public void Break() => File.WriteAllText(Path.Combine(Folder, "broken"), "");
}
