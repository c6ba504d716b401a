using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

public sealed class ResourceUpdateTests
{
    private sealed class Host : Behaviour { }

    [Theory]
    [InlineData("https://versions.example.org/{0}/check", true)]
    [InlineData("http://127.0.0.1:8080/check", true)]
    [InlineData("http://localhost/check", true)]
    [InlineData("http://versions.example.org/check", false)]
    [InlineData("https://user:secret@versions.example.org/check", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void OnlyHttpsOrLoopbackAddressesAreAsked(string uri, bool allowed) =>
        Assert.Equal(allowed, ResourceVersionUpdater.IsAllowedAddress(uri));

    [Theory]
    [InlineData("Tables/Words.txt", true)]
    [InlineData("../settings.json", false)]
    [InlineData("Tables/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("Tables\\..\\x", false)]
    [InlineData("Tables//x", false)]
    public void DownloadsStayInsideTheResourceFolder(string name, bool inside)
    {
        var world = new World().MakeCurrent();
        var host = new SceneObject("host").AddComponent<Host>();
        var updater = new ResourceVersionUpdater(host, Path.Combine(Path.GetTempPath(), "tarrowin-res"));
        var path = updater.PathOf(name);
        Assert.Equal(inside, path != null);
        if (path != null) Assert.StartsWith(updater.ResourceFolder + Path.DirectorySeparatorChar, path);
        world.Shutdown();
    }

    [Fact]
    public void TheChecksumIsTheStandardCrc32() =>
        Assert.Equal(unchecked((int)0xCBF43926), ResourceVersionUpdater.Crc32("123456789"u8.ToArray()));
}
