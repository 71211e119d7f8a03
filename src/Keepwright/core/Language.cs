namespace Keepwright.Core;

/// <summary>The value of a language is the index of its text in a localization row.</summary>
public enum Language
{
    None = -1,
    Ru = 0,
    En = 1,
}
