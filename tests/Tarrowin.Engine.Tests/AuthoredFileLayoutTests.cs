using Tarrowin.Engine.Assets;

namespace Tarrowin.Engine.Tests;

public class AuthoredFileLayoutTests
{
    [Fact]
    public void EveryCommittedSceneTemplateAndFormIsInTheFormattersLayout()
    {
        var store = AssetStore.Locate();
        var files = ObjectFileFormatter.AuthoredFiles(store);
        Assert.Contains("Assets/GameAssets/Scenes/Map1.json", files);
        var unformatted = files.Where(key => !ObjectFileFormatter.IsFormatted(File.ReadAllText(store.Resolve(key)), key)).ToList();
        Assert.True(unformatted.Count == 0,
            $"{unformatted.Count} file(s) not in the layout; run: dotnet run --project tools/Format -- --write\n" + string.Join("\n", unformatted));
    }
}
