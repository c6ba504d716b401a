/*
 * Pins down the text ObjectFileFormatter writes for object and scene files: its layout, its
 * treatment of numbers and the input it refuses. Messy goes in and must come out as Expected
 * character for character, then pass through a second time unchanged and still parse to equal
 * JSON. The tests share nothing but those two constants, so they can run in any order.
 */
using System.Text.Json.Nodes;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Engine.Tests;

public class ObjectFileFormatTests
{
    /// <summary>
    /// Mixes uneven spacing, lines broken inside an array, non-ASCII text, escaped quotes and the
    /// spellings 0.0 and 1.50, so a formatter that re-encodes strings or numbers shows up as a
    /// difference from Expected.
    /// </summary>
    private const string Messy = """
        { "name":"Stall",   "position":[0,0.0,
            1.50],
          "components":[{"type":"MeshRenderer","Mesh":"Cube","SharedMaterial":"#ffffff"},{"type":"Label","Text":"价格 \"9\""}],
          "children":[ {"name":"Leg","scale":[0.1,1,0.1],"components":[{"type":"MeshRenderer"}]},
            {"name":"Sign","components":[{"type":"Animator","States":[{"Name":"Swing","Length":1,"Tracks":[{"Path":"","Property":"Rotation","Keys":[{"Time":0,"Value":[0,0,-10]},{"Time":0.5,"Value":[0,0,10]},{"Time":1,"Value":[0,0,-10]}]}]}]}],
             "children":[{"name":"Board"}] } ] }
        """;

    // A tree object breaks into one key a line; its leaves and lone components stay on one line;
    // the animator's states break where they would pass the width; numbers keep their spelling.
    private const string Expected = """
        {
          "name": "Stall",
          "position": [0, 0.0, 1.50],
          "components": [
            {"type": "MeshRenderer", "Mesh": "Cube", "SharedMaterial": "#ffffff"},
            {"type": "Label", "Text": "价格 \"9\""}
          ],
          "children": [
            {"name": "Leg", "scale": [0.1, 1, 0.1], "components": [{"type": "MeshRenderer"}]},
            {
              "name": "Sign",
              "components": [
                {
                  "type": "Animator",
                  "States": [
                    {
                      "Name": "Swing",
                      "Length": 1,
                      "Tracks": [{"Path": "", "Property": "Rotation", "Keys": [{"Time": 0, "Value": [0, 0, -10]}, {"Time": 0.5, "Value": [0, 0, 10]}, {"Time": 1, "Value": [0, 0, -10]}]}]
                    }
                  ]
                }
              ],
              "children": [
                {"name": "Board"}
              ]
            }
          ]
        }

        """;

    [Theory]
    [InlineData("-1.7999999999999998", "-1.8")]
    [InlineData("0.30000000000000004", "0.3")]
    [InlineData("3.14159265358979", "3.1415927")]
    [InlineData("1.50", "1.50")]
    [InlineData("0.0", "0.0")]
    [InlineData("0.1", "0.1")]
    [InlineData("123456789", "123456789")]
    [InlineData("1e-7", "1e-7")]
    public void FloatNoiseIsWrittenAsTheFloatsShortestDecimalAndOtherNumbersKeepTheirSpelling(string text, string written)
    {
        // -1.7999999999999998 is -1.8 once read as a float, so the shorter text replaces it, while
        // 123456789 stays as written although a float can't hold it exactly.
        Assert.Equal(written, ObjectFileFormatter.ShortNumber(text));
        var formatted = ObjectFileFormatter.Format($"{{\"name\": \"A\", \"position\": [{text}, 0, 0]}}", "a.json");
        // The brackets make the match cover the whole number: without them "0.3" would also be
        // found in an unshortened 0.30000000000000004.
        Assert.Contains($"[{written}, 0, 0]", formatted);
    }

    [Fact]
    public void FilesGetTheCompactLayoutOnceAndKeepTheirContent()
    {
        var formatted = ObjectFileFormatter.Format(Messy, "stall.json");
        // Raw strings take the line endings of the source file, so a CRLF checkout would fail
        // without the replacement; the blank line that ends Expected stands for the final newline
        // of the output.
        Assert.Equal(Expected.Replace("\r\n", "\n"), formatted);
        Assert.Equal(formatted, ObjectFileFormatter.Format(formatted, "stall.json"));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Messy), JsonNode.Parse(formatted)));
    }

    [Fact]
    public void ScenesListTheirObjectsAndTextsThatAreNotPlainJsonAreRefused()
    {
        var scene = ObjectFileFormatter.Format("""{"objects":[{"name":"A"},{"name":"B","children":[]}]}""", "s.json");
        // The objects array breaks although this scene is short, while an empty children array
        // stays inline.
        Assert.Equal("{\n  \"objects\": [\n    {\"name\": \"A\"},\n    {\"name\": \"B\", \"children\": []}\n  ]\n}\n", scene);

        var comments = Assert.Throws<ObjectFileException>(() => ObjectFileFormatter.Format("{ \"name\": \"A\" // why\n }", "c.json"));
        Assert.Equal("c.json", comments.File);
        Assert.Contains("comments", comments.Reason);
        Assert.Contains("line", Assert.Throws<ObjectFileException>(() => ObjectFileFormatter.Format("{ \"name\": ", "b.json")).Reason);
    }
}
