namespace Engine;

/// <summary>What the probe may look at: environment variables, files and folders. Swapped in tests.</summary>
public interface IAudioProbeSystem
{
    bool IsLinux { get; }
    string? Environment(string name);
    bool Exists(string path);
    /// <summary>The file's text, or null when it cannot be read.</summary>
    string? ReadText(string path);
    /// <summary>Subfolders of <paramref name="folder"/>, none when it cannot be listed.</summary>
    IEnumerable<string> Folders(string folder);
    /// <summary>The user's numeric id, or null where there is none.</summary>
    string? UserId { get; }
}

/// <summary>
/// Looks for somewhere sound can go before the sound library is asked to open it: with nothing there, the
/// library's Linux driver layer prints some thirty lines of errors on stderr and then fails anyway. Elsewhere
/// than on Linux the system's own sound service is always tried.
/// </summary>
public static class AudioDeviceProbe
{
    /// <summary>What was found, in words for the log ("the sound server at ..."), or null for nothing.</summary>
    public static string? Find() => Find(RealSystem.Instance);

    public static string? Find(IAudioProbeSystem sys)
    {
        if (!sys.IsLinux) return "the system's sound service";
        return PulseServer(sys) ?? SoundCard(sys) ?? AlsaConfig(sys);
    }

    static string? PulseServer(IAudioProbeSystem sys)
    {
        // A server named outright: a local socket must be there; a network address is taken on trust.
        if (sys.Environment("PULSE_SERVER") is { Length: > 0 } named)
        {
            foreach (var entry in named.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string address = entry.StartsWith('{') && entry.IndexOf('}') is int close and > 0 ? entry[(close + 1)..] : entry;
                string? socket = address.StartsWith("unix:", StringComparison.Ordinal) ? address[5..] : address.StartsWith('/') ? address : null;
                if (socket is null) return $"the sound server {address}";
                if (sys.Exists(socket)) return $"the sound server at {socket}";
            }
        }
        foreach (var socket in PulseSockets(sys))
            if (sys.Exists(socket)) return $"the sound server at {socket}";
        return null;
    }

    static IEnumerable<string> PulseSockets(IAudioProbeSystem sys)
    {
        if (sys.Environment("PULSE_RUNTIME_PATH") is { Length: > 0 } runtime) yield return Path.Combine(runtime, "native");
        if (sys.Environment("XDG_RUNTIME_DIR") is { Length: > 0 } xdg) yield return Path.Combine(xdg, "pulse", "native");
        if (sys.UserId is { } uid) yield return $"/run/user/{uid}/pulse/native";
        // Without a runtime folder the client library keeps its socket behind a link in the user's settings.
        if (sys.Environment("HOME") is { Length: > 0 } home)
            foreach (var settings in new[] { Path.Combine(home, ".config", "pulse"), Path.Combine(home, ".pulse") })
                foreach (var folder in sys.Folders(settings))
                    if (folder.EndsWith("-runtime", StringComparison.Ordinal)) yield return Path.Combine(folder, "native");
        // A server for the whole system.
        yield return "/run/pulse/native";
        yield return "/var/run/pulse/native";
    }

    static string? SoundCard(IAudioProbeSystem sys)
    {
        // " 0 [PCH            ]: HDA-Intel - HDA Intel PCH" for each card; "--- no soundcards ---" for none.
        if (sys.ReadText("/proc/asound/cards") is not { } cards) return null;
        foreach (var raw in cards.Split('\n'))
        {
            var line = raw.Trim();
            int open = line.IndexOf('['), close = line.IndexOf(']');
            if (line.Length == 0 || !char.IsDigit(line[0]) || open < 0 || close < open) continue;
            return $"the sound card {line[(open + 1)..close].Trim()}";
        }
        return null;
    }

    // A hand-written sound setup (a file or network output, say) needs no card.
    static string? AlsaConfig(IAudioProbeSystem sys)
    {
        if (sys.Environment("HOME") is { Length: > 0 } home && sys.Exists(Path.Combine(home, ".asoundrc"))) return "the sound setup in ~/.asoundrc";
        return sys.Exists("/etc/asound.conf") ? "the sound setup in /etc/asound.conf" : null;
    }

    sealed class RealSystem : IAudioProbeSystem
    {
        public static readonly RealSystem Instance = new();
        public bool IsLinux => OperatingSystem.IsLinux();
        public string? Environment(string name) => System.Environment.GetEnvironmentVariable(name);
        public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

        public string? ReadText(string path)
        {
            try { return File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }

        public IEnumerable<string> Folders(string folder)
        {
            try { return Directory.Exists(folder) ? Directory.GetDirectories(folder) : []; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        }

        public string? UserId
        {
            get
            {
                // "Uid:\t0\t0\t0\t0" in the process's status.
                var status = ReadText("/proc/self/status");
                if (status is null) return null;
                foreach (var line in status.Split('\n'))
                    if (line.StartsWith("Uid:", StringComparison.Ordinal))
                        return line[4..].Split('\t', ' ', StringSplitOptions.RemoveEmptyEntries) is [var first, ..] ? first : null;
                return null;
            }
        }
    }
}
