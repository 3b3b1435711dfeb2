using Sorvell.Engine.Core;
using Vantor.Utilities;

namespace Sorvell.Data.Settings;

/// <summary>
/// The build's configuration: server addresses, languages and the inquiry address. The desktop sets it
/// from its command line before the first request; until then the local stand-in server's addresses hold.
/// </summary>
public sealed class AppConfig
{
    public string StoreBundleIdentifier { get; set; } = "jp.sorvell.client";
    public string InHouseBundleIdentifier { get; set; } = "jp.sorvell.client.dev";
    public string APIBaseURL { get; set; } = "http://127.0.0.1/api/";
    public string DataAssetBaseURL { get; set; } = "http://127.0.0.1/data/";
    public string? DebugClientId { get; set; }
    public IReadOnlyList<Language> LanguageList { get; set; } =
        [new Language("ja", "日本語", "Japanese", "ja", "ja/LanguageDictionary")];
    public string DefaultLanguageKey { get; set; } = "ja";
    public string InquiryMailAddress { get; set; } = "support@sorvell.invalid";

    public static AppConfig Config => World.Current.Service(() => new AppConfig());

    /// <summary>Sets the server addresses for a server at <paramref name="baseUrl"/>: its API under "api/", data under "data/".</summary>
    public void UseServer(string baseUrl)
    {
        var root = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        APIBaseURL = root + "api/";
        DataAssetBaseURL = root + "data/";
    }

    /// <summary>Fresh copies of the language descriptors.</summary>
    public static List<Language> Languages => [.. Config.LanguageList.Select(l => new Language(l.Key, l.Label, l.UiTextKey, l.ResourceRootPath, l.DictionaryPath))];

    public static Language? DefaultLanguage => Config.LanguageList.FirstOrDefault(l => l.Key == Config.DefaultLanguageKey);
}

/// <summary>The build-local configuration: whether this is a build for another store. Never on the desktop.</summary>
public static class LocalConfig
{
    public static bool Amazon => false;
}
