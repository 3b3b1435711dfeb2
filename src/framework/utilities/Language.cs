namespace Vantor;

/// <summary>One language the client can present, as the build's configuration lists it.</summary>
public sealed class Language(string key, string label, string uiTextKey, string resourceRootPath, string dictionaryPath)
{
    public string Key { get; } = key;
    public string Label { get; } = label;
    public string UiTextKey { get; } = uiTextKey;
    public string ResourceRootPath { get; } = resourceRootPath;
    public string DictionaryPath { get; } = dictionaryPath;
}

/// <summary>The base of a language's text table.</summary>
public abstract class LanguageDictionary
{
}
