namespace Engine.Tests;

public class AudioDeviceProbeTests
{
    /// <summary>A made-up machine: environment variables, and files given as "path" or "path=text".</summary>
    sealed class Machine(string[] env, string[] files, bool linux = true) : IAudioProbeSystem
    {
        readonly Dictionary<string, string> vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        readonly Dictionary<string, string> texts = files.Select(f => f.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");

        public bool IsLinux => linux;
        public string? UserId => "1000";
        public string? Environment(string name) => vars.GetValueOrDefault(name);
        public bool Exists(string path) => texts.Keys.Any(k => k == path || k.StartsWith(path + "/", StringComparison.Ordinal));
        public string? ReadText(string path) => texts.GetValueOrDefault(path);
        public IEnumerable<string> Folders(string folder) =>
            texts.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal))
                .Select(k => folder + "/" + k[(folder.Length + 1)..].Split('/')[0]).Distinct();
    }

    const string NoCards = "/proc/asound/cards=--- no soundcards ---\n";

    public static TheoryData<string[], string[], string?> Machines() => new()
    {
        // A bare server or container: nothing to play through.
        { [], [], null },
        { ["XDG_RUNTIME_DIR=/run/user/1000", "HOME=/home/p"], [NoCards, "/run/user/1000/bus"], null },
        // A server named outright whose socket is gone is no server.
        { ["PULSE_SERVER=unix:/tmp/gone/native"], [NoCards], null },
        // Servers.
        { ["PULSE_SERVER=unix:/tmp/ci/native"], ["/tmp/ci/native"], "the sound server at /tmp/ci/native" },
        { ["PULSE_SERVER=/tmp/ci/native"], ["/tmp/ci/native"], "the sound server at /tmp/ci/native" },
        { ["PULSE_SERVER=tcp:studio:4713"], [], "the sound server tcp:studio:4713" },
        { ["PULSE_SERVER={abc}unix:/gone tcp:box"], [], "the sound server tcp:box" },
        { ["XDG_RUNTIME_DIR=/run/user/1000"], ["/run/user/1000/pulse/native"], "the sound server at /run/user/1000/pulse/native" },
        { [], ["/run/user/1000/pulse/native"], "the sound server at /run/user/1000/pulse/native" },
        { ["PULSE_RUNTIME_PATH=/tmp/p"], ["/tmp/p/native"], "the sound server at /tmp/p/native" },
        { ["HOME=/home/p"], ["/home/p/.config/pulse/ab12-runtime/native"], "the sound server at /home/p/.config/pulse/ab12-runtime/native" },
        { [], ["/var/run/pulse/native"], "the sound server at /var/run/pulse/native" },
        // Cards.
        { [], ["/proc/asound/cards= 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n"], "the sound card PCH" },
        { [], ["/proc/asound/cards=\n 1 [USB ]: USB-Audio - Headset\n"], "the sound card USB" },
        // A hand-made setup.
        { ["HOME=/home/p"], [NoCards, "/home/p/.asoundrc"], "the sound setup in ~/.asoundrc" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Sound_is_tried_only_where_there_is_somewhere_for_it_to_go(string[] env, string[] files, string? found) =>
        Assert.Equal(found, AudioDeviceProbe.Find(new Machine(env, files)));

    [Fact]
    public void Away_from_Linux_the_system_sound_service_is_always_tried() =>
        Assert.NotNull(AudioDeviceProbe.Find(new Machine([], [], linux: false)));

    [Fact]
    public void With_nothing_found_the_driver_is_not_asked_and_one_line_says_the_game_is_silent()
    {
        var sink = new MemoryLogSink();
        using var backend = RaylibAudio.TryOpen(new GameLog(sink), found: null);
        Assert.IsType<SilentAudioBackend>(backend);
        Assert.Equal([RaylibAudio.NoDeviceLine], sink.Lines);
    }
}
