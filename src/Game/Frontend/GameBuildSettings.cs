using System.Reflection;
using System.Text.RegularExpressions;

namespace Game;

/// <summary>
/// The advertising ids and store addresses of this build. The values below are placeholders of the right
/// shape; a build supplies its own as MSBuild properties of the same names (see Game.csproj). A supplied value
/// of the wrong shape is not used: the placeholder stays and <see cref="Problems"/> says why.
/// </summary>
public sealed partial class GameBuildSettings
{
    /// <summary>The interstitial network's application key: 8 hexadecimal characters.</summary>
    public string TamselAppKey { get; init; } = "0000abcd";
    /// <summary>The placement network's application id: 24 hexadecimal characters.</summary>
    public string QuollaAppId { get; init; } = "000000000000000000abcdef";
    /// <summary>The placement network's placement id: an upper-case word, a hyphen and seven digits.</summary>
    public string QuollaPlacementId { get; init; } = "DEFAULT-0000000";
    /// <summary>The video service's game id: 7 digits.</summary>
    public string VideoGameId { get; init; } = "0000000";
    /// <summary>This game's store page (Rate).</summary>
    public string RateAddress { get; init; } = "https://play.google.com/store/apps/details?id=com.example.farmtractor";
    /// <summary>The maker's developer page in the store (More games).</summary>
    public string MoreGamesAddress { get; init; } = "https://play.google.com/store/apps/developer?id=Example+Farm+Games";
    /// <summary>The store page of the game we promote (Install).</summary>
    public string InstallAddress { get; init; } = "https://play.google.com/store/apps/details?id=com.example.farmtruck";

    /// <summary>Supplied values that were refused, one line each; empty when all were taken.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>The settings the game uses: this build's, unless a test puts others in.</summary>
    public static GameBuildSettings Current { get; set; } = FromBuild();

    [GeneratedRegex("^[0-9a-fA-F]{8}$")] private static partial Regex Hex8();
    [GeneratedRegex("^[0-9a-fA-F]{24}$")] private static partial Regex Hex24();
    [GeneratedRegex("^[A-Z]+-[0-9]{7}$")] private static partial Regex PlacementShape();
    [GeneratedRegex("^[0-9]{7}$")] private static partial Regex Digits7();

    /// <summary>True for an absolute https address: the only kind the store links open.</summary>
    public static bool IsHttps(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    /// <summary>The placeholders overridden by the values a build supplied (assembly metadata of the game).</summary>
    public static GameBuildSettings FromBuild() => From(Supplied(typeof(GameBuildSettings).Assembly));

    /// <summary>The placeholders overridden by <paramref name="supplied"/>, each value checked for its shape.</summary>
    public static GameBuildSettings From(IReadOnlyDictionary<string, string> supplied)
    {
        var d = new GameBuildSettings();
        var problems = new List<string>();
        string Take(string key, string fallback, Func<string, bool> ok, string shape)
        {
            if (!supplied.TryGetValue(key, out var v)) return fallback;
            v = v.Trim();
            if (ok(v)) return v;
            problems.Add($"Build setting {key} is not {shape}; the placeholder is used.");
            return fallback;
        }
        return new GameBuildSettings
        {
            TamselAppKey = Take(nameof(TamselAppKey), d.TamselAppKey, Hex8().IsMatch, "8 hexadecimal characters"),
            QuollaAppId = Take(nameof(QuollaAppId), d.QuollaAppId, Hex24().IsMatch, "24 hexadecimal characters"),
            QuollaPlacementId = Take(nameof(QuollaPlacementId), d.QuollaPlacementId, PlacementShape().IsMatch, "an upper-case word, a hyphen and seven digits"),
            VideoGameId = Take(nameof(VideoGameId), d.VideoGameId, Digits7().IsMatch, "7 digits"),
            RateAddress = Take(nameof(RateAddress), d.RateAddress, IsHttps, "an https address"),
            MoreGamesAddress = Take(nameof(MoreGamesAddress), d.MoreGamesAddress, IsHttps, "an https address"),
            InstallAddress = Take(nameof(InstallAddress), d.InstallAddress, IsHttps, "an https address"),
            Problems = problems,
        };
    }

    static Dictionary<string, string> Supplied(Assembly assembly)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Value is not null) values[a.Key] = a.Value;
        return values;
    }
}
