
namespace Keepwright.Core;

/// <summary>One row of the localization table: the key and one text per language, Ru first.</summary>
[Serializable]
public sealed class LocalizationData
{
    public string Token = string.Empty;
    [RepetitiveTableValues(2)] public List<string> Translations = new();

    public LocalizationData() { }

    public LocalizationData(string token, params string[] translations)
    {
        Token = token;
        Translations = new List<string>(translations);
    }

    public override string ToString() => Token + " data";
}
