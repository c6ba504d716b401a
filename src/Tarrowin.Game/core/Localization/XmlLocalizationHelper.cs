using System.Xml;
using Tarrowin.Framework.Localization;

namespace BrenvoGames;

/// <summary>
/// The default dictionary's parser: root "Dictionaries", "Dictionary" elements with a
/// "Language" attribute, "String" elements with "Key" and "Value". Only the dictionaries of
/// the localization component's current language are taken. No DTD or external entity is read.
/// </summary>
public sealed class XmlLocalizationHelper : ILocalizationParser
{
    public bool ParseData(LocalizationComponent store, string text, object? userData)
    {
        var language = store.Language.ToString();
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            document.Load(reader);
        }
        catch (XmlException)
        {
            return false;
        }
        var root = document.DocumentElement;
        if (root == null || root.Name != "Dictionaries") return false;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement dictionary || dictionary.Name != "Dictionary") continue;
            var lang = dictionary.GetAttributeNode("Language");
            if (lang == null) return false;
            if (lang.Value != language) continue;
            foreach (XmlNode child in dictionary.ChildNodes)
            {
                if (child is not XmlElement entry || entry.Name != "String") continue;
                var key = entry.GetAttributeNode("Key");
                var value = entry.GetAttributeNode("Value");
                if (key == null || value == null) return false;
                if (!store.AddRawString(key.Value, value.Value)) return false;
            }
        }
        return true;
    }
}
