/*
 * Checks that DataFolder.Resolve appends Tessary to an absolute XDG data home, and falls back to
 * .local/share under the home folder when it is null, empty or relative.
 */
namespace Tessary.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/data/home", "/home/ann", "/data/home/Tessary")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Tessary")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/Tessary")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/Tessary")]
    public void Follows_the_xdg_data_home_rule(string? xdgDataHome, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(xdgDataHome, home));
}
