/*
 * Joins an album entry with its card master, character and battle view. Initialize fills it from a
 * keyed dictionary, while CreateOfflineData builds the same shape from local records by handing
 * them to the factories of the nested views.
 */
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewAlbum : Entity
{
    public abstract class ValueKey
    {
        public const string UserAlbum = "user_album";
        public const string ViewCardMaster = "view_card_master";
        public const string Character = "character";
        public const string Stored = "stored";
        public const string ViewCard = "view_card";
    }

    public UserAlbum? UserAlbum { get; set; }
    public ViewCardMaster? ViewCardMaster { get; set; }
    public Character? Character { get; set; }
    public bool Stored { get; set; }
    public ViewCardBattle? ViewCard { get; set; }

    /// <summary>
    /// The battle view's picture wins, then the album entry's; with neither the result is empty
    /// text, never null. Only null moves on to the next source.
    /// </summary>
    public string HalfsizeFrameImageAsset => ViewCard?.HalfsizeFrameImageAsset ?? UserAlbum?.HalfsizeFrameImageAsset ?? "";
    public string SquareFrameImageAsset => ViewCard?.SquareFrameImageAsset ?? UserAlbum?.SquareFrameImageAsset ?? "";

    /// <summary>
    /// The card and its view are required, since the nested factories read from them; the quest
    /// skill and character may be null. Stored is false for each entry made here.
    /// </summary>
    public static ViewAlbum CreateOfflineData(Card card, QuestSkill? questSkill, Character? character, ViewCard viewCard) => new()
    {
        UserAlbum = UserAlbum.CreateOfflineData(card.Id),
        ViewCardMaster = ViewCardMaster.CreateOfflineData(card, viewCard),
        ViewCard = ViewCardBattle.CreateOfflineData(card, questSkill, viewCard),
        Character = character,
        Stored = false,
    };

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        UserAlbum = ConvertTo<UserAlbum>(dictionary.GetValue(ValueKey.UserAlbum));
        ViewCardMaster = ConvertTo<ViewCardMaster>(dictionary.GetValue(ValueKey.ViewCardMaster));
        Character = ConvertTo<Character>(dictionary.GetValue(ValueKey.Character));
        Stored = dictionary.GetValue<bool>(ValueKey.Stored);
        ViewCard = ConvertTo<ViewCardBattle>(dictionary.GetValue(ValueKey.ViewCard));
    }
}
