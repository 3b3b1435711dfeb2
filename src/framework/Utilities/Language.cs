using Sorvell.Engine.Core;
using Vantor.Assets;

namespace Vantor.Utilities;

/// <summary>One language the client can present, as the build's configuration lists it.</summary>
public sealed class Language(string key, string label, string uiTextKey, string resourceRootPath, string dictionaryPath)
{
    public string Key { get; } = key;
    public string Label { get; } = label;
    public string UiTextKey { get; } = uiTextKey;
    public string ResourceRootPath { get; } = resourceRootPath;
    public string DictionaryPath { get; } = dictionaryPath;

    /// <summary>
    /// The language's text table, read from the built-in resources at <see cref="DictionaryPath"/> at each call;
    /// null when there is none or no decoder for <see cref="LanguageDictionary"/> is registered.
    /// </summary>
    public LanguageDictionary? Dictionary =>
        BuiltinResources.Of(World.Current).Load(DictionaryPath, typeof(LanguageDictionary)) as LanguageDictionary;
}

/// <summary>The base of a language's text table; a feature registers its decoder with <see cref="AssetDecoders"/>.</summary>
public abstract class LanguageDictionary
{
}
