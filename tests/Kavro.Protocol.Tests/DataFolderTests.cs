/*
 * Checks how the data folder is chosen; platform, environment lookup and special folders are
 * passed in as arguments, so both branches run on any machine.
 */
namespace Kavro.Protocol.Tests;

public class DataFolderTests
{
    /// <summary>
    /// A request for an unexpected folder yields "/elsewhere", which matches no expected path and
    /// so fails the row.
    /// </summary>
    static string Folder(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.UserProfile => "/home/asha",
        Environment.SpecialFolder.ApplicationData => "/appdata",
        _ => "/elsewhere",
    };

    /// <summary>
    /// An empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData(true, "/xdg", "/xdg/kavro-ludo")]
    [InlineData(true, null, "/home/asha/.local/share/kavro-ludo")]
    [InlineData(true, "", "/home/asha/.local/share/kavro-ludo")]
    [InlineData(false, "/xdg", "/appdata/kavro-ludo")]       // the variable is a Linux convention only
    [InlineData(false, null, "/appdata/kavro-ludo")]
    public void The_app_and_the_server_pick_the_same_folder(bool linux, string? xdg, string expected) =>
        Assert.Equal(expected, DataFolder.For(linux, name => name == "XDG_DATA_HOME" ? xdg : null, Folder).Replace('\\', '/'));
}
