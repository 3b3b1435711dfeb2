/*
 * Fetches the album's character list with two card counts, through a GET without parameters. The
 * response reads the same three keys on both paths: AfterInitialize builds the characters from
 * records, and AfterInitializeOffline expects a finished list.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Albums;

public sealed class GetCharactersRequest : ServerRequest
{
    public GetCharactersRequest()
        : base(MethodType.GET, "/albums/get_characters")
    {
    }
}

public sealed class GetCharactersResponse : ServerResponse
{
    public List<Character> Characters { get; private set; } = [];

    public int AllCardCount { get; private set; }

    public int AlbumCardCount { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        Characters = Records<Character>(map, "characters");
        AllCardCount = map.GetValue<int>("all_card_count");
        AlbumCardCount = map.GetValue<int>("album_card_count");
    }

    /// <summary>
    /// A null list becomes empty, so callers can loop over Characters without a null check.
    /// </summary>
    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        Characters = map.GetValue<List<Character>?>("characters") ?? [];
        AllCardCount = map.GetValue<int>("all_card_count");
        AlbumCardCount = map.GetValue<int>("album_card_count");
    }
}
