using System.Globalization;
using Sorvell.Data.Settings;
using Vantor.Assets;
using Vantor.Transport;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>The families of rule pages, their captions and their pictures on the web-resource server.</summary>
public static class Tutorial
{
    /// <summary>A family of rule pages.</summary>
    public enum Type
    {
        Main = 1,
        Album = 2,
        Community = 3,
        Deck = 4,
        Event = 5,
        MixerGacha = 6,
    }

    /// <summary>The caption of a family's rule pages; empty for an unknown family.</summary>
    public static string TitleName(Type type) => type switch
    {
        Type.Main => "ゲームの遊び方",
        Type.Album => "アルバムについて",
        Type.Community => "ソルトークについて",
        Type.Deck => "デッキ編成について",
        Type.Event => "イベントルール",
        Type.MixerGacha => "新聞部について",
        _ => "",
    };

    /// <summary>
    /// Page <paramref name="id"/> (from 1) of a family: "images/tutorial/" + the family's folder + the id, ".jpg". Main,
    /// Event and unknown families have no folder, so the event family shows the main pages.
    /// </summary>
    public static Asset GetStillImageAsset(Type type, int id) => GetStillImageAssetEvent(StillImagePath(type, id));

    /// <summary>The web-resource path of page <paramref name="id"/> of a family, without its ".jpg".</summary>
    public static string StillImagePath(Type type, int id)
    {
        var folder = type switch
        {
            Type.Album => "album/",
            Type.Community => "community/",
            Type.Deck => "deck/",
            Type.MixerGacha => "mixer_gacha/",
            _ => "",
        };
        return "/images/tutorial/" + folder + id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The picture at a web-resource path (without its ".jpg").</summary>
    public static Asset GetStillImageAssetEvent(string path) =>
        AssetManager.SharedInstance.GetAsset(PictureAddress(path));

    /// <summary>Page <paramref name="id"/> (from 1) of an event's rule pictures; events from 3 on have pages of their own.</summary>
    public static Asset GetStillImageAssetEvent(int id, int eventId) =>
        GetStillImageAssetEvent(EventPath(id, eventId));

    /// <summary>The address of a web-resource picture path.</summary>
    public static string PictureAddress(string path) => UrlUtil.Combine(ServerConsts.WebResourceBaseURL ?? "", path) + ".jpg";

    public static string EventPath(int id, int eventId) =>
        "/images/tutorial/event/" + (eventId >= 3 ? eventId.ToString(CultureInfo.InvariantCulture) + "_" : "") + id.ToString(CultureInfo.InvariantCulture);
}
