/*
 * Guards the JSON files that ObjectFileFormatter lists as authored in the asset store. One test
 * asks the formatter whether each file has its layout; the other reads each number token and
 * compares it with the formatter's shortest form. Both collect the offenders first, so one failure
 * names them all along with the command that rewrites them.
 */
using System.Text;
using System.Text.Json;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Engine.Tests;

public class AuthoredFileLayoutTests
{
    [Fact]
    public void EveryCommittedSceneTemplateAndFormIsInTheFormattersLayout()
    {
        var store = AssetStore.Locate();
        var files = ObjectFileFormatter.AuthoredFiles(store);
        // A known map must be in the list, so an empty or misplaced listing cannot pass as no
        // unformatted files.
        Assert.Contains("Assets/GameAssets/Scenes/Map1.json", files);
        var unformatted = files.Where(key => !ObjectFileFormatter.IsFormatted(File.ReadAllText(store.Resolve(key)), key)).ToList();
        Assert.True(unformatted.Count == 0,
            $"{unformatted.Count} file(s) not in the layout; run: dotnet run --project tools/Format -- --write\n" + string.Join("\n", unformatted));
    }

    [Fact]
    public void NoCommittedNumberCarriesFloatNoise()
    {
        var store = AssetStore.Locate();
        var noisy = new List<string>();
        foreach (var key in ObjectFileFormatter.AuthoredFiles(store))
        {
            var reader = new Utf8JsonReader(File.ReadAllBytes(store.Resolve(key)), new JsonReaderOptions { AllowTrailingCommas = true });
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.Number) continue;
                // The raw token text is compared, not its value, since two spellings of the same
                // float would be equal once parsed.
                var text = Encoding.UTF8.GetString(reader.ValueSpan);
                var shortest = ObjectFileFormatter.ShortNumber(text);
                if (shortest != text) noisy.Add($"{key}: {text} is the float {shortest}");
            }
        }
        Assert.True(noisy.Count == 0, $"{noisy.Count} number(s) with float noise; run: dotnet run --project tools/Format -- --write\n" + string.Join("\n", noisy));
    }
}
