using System.Globalization;
using Sorvell.Sandbox.Api.Cards;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The album by character: every card of the table counts, the album records the cards ever held, and a character's
/// page lists its cards' rarities, the player's album entries, the cards held and those of them in hand (the rest are
/// in storage and may be taken out).
/// </summary>
public sealed class CardAlbum : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("albums/get_characters", c =>
        {
            c.Answer["characters"] = c.Master.Characters.Values.Select(ch => (object?)ch.Copy()).ToList();
            c.Answer["all_card_count"] = c.Master.Cards.Count;
            c.Answer["album_card_count"] = Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT COUNT(*) FROM user_albums WHERE user_id = $u", ("$u", c.Account.Id)), CultureInfo.InvariantCulture);
        });
        routes.Add("albums/get_albums_by_character_id", ByCharacter);
    }

    static void ByCharacter(ApiContext c)
    {
        var characterId = c.Int("character_id");
        var character = c.Master.Characters.GetValueOrDefault(characterId) ?? throw ApiContext.Refuse("キャラクターが見つかりません");
        var cards = c.Master.Cards.Values.Where(card => card.Int("character_id") == characterId).ToList();
        var ids = cards.Select(MasterData.Id).ToHashSet();
        var owned = OwnedCards.All(c).Where(o => ids.Contains(o.CardId)).ToList();
        var rarities = new OrderedDictionary<string, object?>();
        foreach (var card in cards)
            rarities[MasterData.Id(card).ToString(CultureInfo.InvariantCulture)] = card.Int("rare_type_id");
        c.Answer["character"] = character.Copy();
        c.Answer["party_card_ids"] = owned.Where(o => !o.Stored).Select(o => (object?)o.CardId).ToList();
        c.Answer["user_card_ids"] = owned.Select(o => (object?)o.CardId).ToList();
        c.Answer["card_id_rare_type_id_map"] = rarities;
        c.Answer["albums"] = cards.Where(card => OwnedCards.Album(c, MasterData.Id(card)) is not null)
            .Select(card => (object?)CardWire.UserAlbum(c, MasterData.Id(card))).ToList();
        c.Answer["max_take_out_card_count"] = CardRules.MaxMovedAtOnce;
    }
}
