namespace Engine.Tests;

public sealed class StoreFolderTests
{
    // "CWD/" stands for the current folder.
    [Theory]
    [InlineData("/games/saves", "/xdg", "/home/ann", "/games/saves")]
    [InlineData("/games/../saves/", "/xdg", "/home/ann", "/saves/")]
    [InlineData("saves", "/xdg", "/home/ann", "CWD/saves")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/farm-tractor")]
    [InlineData("  ", "/xdg", "/home/ann", "/xdg/farm-tractor")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/farm-tractor")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/farm-tractor")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/farm-tractor")]
    [InlineData(null, "relative/data", "/home/ann", "/home/ann/.local/share/farm-tractor")]
    [InlineData(null, "./data", "/home/ann", "/home/ann/.local/share/farm-tractor")]
    // Without a home that is there, no folder: never the current one, which is nobody's save.
    [InlineData(null, null, "", null)]
    [InlineData(null, null, "/gone", null)]
    [InlineData(null, null, "home/ann", null)]
    [InlineData(null, "/xdg", "/gone", "/xdg/farm-tractor")]
    [InlineData("saves", null, "/gone", "CWD/saves")]
    public void The_data_folder_is_the_override_else_xdg_data_home_else_the_home_share(string? overrideFolder, string? xdg, string? home, string? expected)
    {
        if (OperatingSystem.IsWindows()) return; // the table is written in Unix paths
        expected = expected?.Replace("CWD/", Environment.CurrentDirectory + "/");
        Assert.Equal(expected, DataFolder.Resolve("farm-tractor", overrideFolder, xdg, home, folder => folder != "/gone", out var problem));
        Assert.Equal(expected is null, problem is not null);
    }
}
