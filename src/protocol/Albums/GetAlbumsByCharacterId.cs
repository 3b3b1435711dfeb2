/*
 * Fetches one character's album: the request names the character, and the response holds the
 * character, its albums, card ids, card rarities and a take-out limit. AfterInitialize builds
 * these from a server answer, while AfterInitializeOffline takes ready-typed objects from the map
 * under the same keys.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Albums;

public sealed class GetAlbumsByCharacterIdRequest : ServerRequest
{
    public GetAlbumsByCharacterIdRequest(int characterId)
        : base(MethodType.GET, "/albums/get_albums_by_character_id") =>
        Parameter.Set("character_id", characterId);
}

public sealed class GetAlbumsByCharacterIdResponse : ServerResponse
{
    public Character? Character { get; private set; }

    /// <summary>Cards placed in a deck.</summary>
    public HashSet<int> PartyCardIds { get; private set; } = [];

    public List<int> UserCardIds { get; private set; } = [];

    /// <summary>Card id to its rarity type id: integers as the wire carries them (of any width, within 32 bits); text is refused.</summary>
    public OrderedDictionary<int, int> CardIdRareTypeIdMap { get; private set; } = [];

    public List<UserAlbum> Albums { get; private set; } = [];

    public int MaxTakeOutCardCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Character = Record<Character>(map, "character");
        // Spreading the list into a set drops repeated ids: 5, 7, 5 becomes 5 and 7.
        PartyCardIds = [.. map.GetList<int>("party_card_ids")];
        UserCardIds = map.GetList<int>("user_card_ids");
        // The converter accepts what fits an int without loss: a long 4 becomes 4, but a long
        // 3000000000 fails the range test and falls to the throwing arm, as do null, text, uint
        // and ulong. The four narrow types always fit, so their conversion cannot overflow.
        CardIdRareTypeIdMap = IdMap(RequiredMap(map, "card_id_rare_type_id_map"), value => value switch
        {
            int rarity => rarity,
            long wide when wide is >= int.MinValue and <= int.MaxValue => (int)wide,
            byte or sbyte or short or ushort => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture),
            _ => throw new InvalidDataException("a rarity is not a 32-bit integer"),
        });
        Albums = Records<UserAlbum>(map, "albums");
        MaxTakeOutCardCount = map.GetValue<int>("max_take_out_card_count");
    }

    /// <summary>
    /// Nothing is parsed here, so the rarity check above does not apply; a null collection becomes
    /// an empty one, while a null character stays null.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Character = map.GetValue<Character?>("character");
        PartyCardIds = map.GetValue<HashSet<int>?>("party_card_ids") ?? [];
        UserCardIds = map.GetValue<List<int>?>("user_card_ids") ?? [];
        CardIdRareTypeIdMap = map.GetValue<OrderedDictionary<int, int>?>("card_id_rare_type_id_map") ?? [];
        Albums = map.GetValue<List<UserAlbum>?>("albums") ?? [];
        MaxTakeOutCardCount = map.GetValue<int>("max_take_out_card_count");
    }
}
